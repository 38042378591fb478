using System.Buffers.Binary;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// The admin pages in a real headless browser against the running server: the match list renders, a match added
/// through the page's form starts, and its terminate button stops it. Screenshots land in the test output's
/// "screenshots" folder.
/// </summary>
public sealed class AdminPagesBrowserTests : IDisposable
{
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    [ChromiumFact]
    public void AdminPage_ListsTheMatches_AndItsFormsStartAndStopOne()
    {
        _server.Post("/api/inst_start", "{\"scene\":\"TestScene\",\"name\":\"first\"}");
        Assert.True(_server.StepUntil(() => _server.Multiverse.Instances.Count == 1));
        string admin = "http://127.0.0.1:" + _server.Port + "/admin";
        using HeadlessBrowser browser = _server.Await(HeadlessBrowser.Start(HeadlessBrowser.FindExecutable()!, TimeSpan.FromSeconds(30)));

        Run(browser.Navigate(admin));
        Assert.Equal("Game instances", Text(browser, "document.querySelector('h2').textContent"));
        Assert.Contains("Server Id: first | Scene: TestScene | Uri: korframe://", Text(browser, "document.body.innerText"), StringComparison.Ordinal);
        Assert.Equal("[\"Arena\",\"TestScene\"]", Text(browser, "JSON.stringify([...document.querySelectorAll('#gamescene option')].map(o => o.value))"));
        SaveScreenshot(browser, "admin-one-match");

        // Add a match on TestScene with a port the system picks, through the form.
        Text(browser, "document.querySelector('#gamescene').value = 'TestScene'; document.querySelector('#port').value = '0'; document.querySelector('input[value=\"Add\"]').click(); 'sent'");
        Run(browser.WaitForPage("http://127.0.0.1:" + _server.Port + "/add?gamescene=TestScene&port=0"));
        Assert.Equal("Game is creating", Text(browser, "document.querySelector('label').textContent"));
        Assert.True(_server.StepUntil(() => _server.Multiverse.Instances.Count == 2), "the form's match was not created");
        Text(browser, "document.querySelector('input[value=\"Back\"]').click(); 'sent'");
        Run(browser.WaitForPage(admin));
        Assert.Equal("2", Text(browser, "String(document.querySelectorAll('input[value=\"Terminate\"]').length)"));
        SaveScreenshot(browser, "admin-two-matches");

        // Terminate the first match through its button.
        Text(browser, "document.querySelector('input[value=\"Terminate\"]').click(); 'sent'");
        Run(browser.WaitForPage("http://127.0.0.1:" + _server.Port + "/remove?serverid=first"));
        Assert.Equal("Game is terminating", Text(browser, "document.querySelector('label').textContent"));
        Assert.Equal(["1"], _server.Multiverse.Instances.Keys);
        Run(browser.Navigate(admin));
        Assert.DoesNotContain("Server Id: first", Text(browser, "document.body.innerText"), StringComparison.Ordinal);
        Assert.Contains("Server Id: 1 | Scene: TestScene", Text(browser, "document.body.innerText"), StringComparison.Ordinal);
        SaveScreenshot(browser, "admin-after-terminate");
    }

    private void Run(Task task) => _server.Await(task);

    private string Text(HeadlessBrowser browser, string expression) => _server.Await(browser.Evaluate(expression));

    private void SaveScreenshot(HeadlessBrowser browser, string name)
    {
        byte[] png = _server.Await(browser.Screenshot());

        // A PNG of the whole 1000x700 viewport.
        Assert.Equal(0x89504E47u, BinaryPrimitives.ReadUInt32BigEndian(png));
        Assert.Equal(1000, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(700, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);
    }
}

/// <summary>A test that needs Debian's chromium; skipped, with how to install it, where it is missing.</summary>
internal sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (HeadlessBrowser.FindExecutable() is null)
        {
            Skip = "chromium is not installed: apt-get install -y chromium (test.sh installs it)";
        }
    }
}
