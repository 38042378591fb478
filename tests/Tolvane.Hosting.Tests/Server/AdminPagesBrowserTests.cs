using System.Buffers.Binary;
using System.Text;
using Tolvane.Hosting.Server;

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

    [ChromiumFact]
    public void NonAsciiId_ReadsAsWritten_AndItsTerminateButtonEndsIt()
    {
        // Cyrillic and Latin accents, which the machine's fonts draw, so the picture shows what the page reads.
        const string Id = "Ёжик café <x>&+";
        _server.Create(Id);
        _server.Create("other");
        string admin = "http://127.0.0.1:" + _server.Port + "/admin";
        using HeadlessBrowser browser = _server.Await(HeadlessBrowser.Start(HeadlessBrowser.FindExecutable()!, TimeSpan.FromSeconds(30)));

        Run(browser.Navigate(admin));
        Assert.Equal("UTF-8", Text(browser, "document.characterSet"));
        Assert.Contains("Server Id: " + Id + " | Scene: TestScene", Text(browser, "document.body.innerText"), StringComparison.Ordinal);
        SaveScreenshot(browser, "admin-non-ascii-id");

        Text(browser, "document.querySelector('input[value=\"Terminate\"]').click(); 'sent'");
        Run(browser.WaitForPage("http://127.0.0.1:" + _server.Port + "/remove?serverid="));
        Assert.Equal("Game is terminating", Text(browser, "document.querySelector('label').textContent"));
        Assert.Equal(["other"], _server.Multiverse.Instances.Keys);
    }

    [ChromiumFact]
    public void PagesOfOtherOrigins_CannotChangeTheServer_ThroughTheOperatorsBrowser()
    {
        _server.Create("first");
        string target = "http://127.0.0.1:" + _server.Port;
        using var attacker = new AutoServer("Attacker");
        attacker.AddHandler((_, path) => path.StartsWith("/page", StringComparison.Ordinal), (_, _) => Encoding.UTF8.GetBytes(AttackPage(target)), false, "text/html; charset=utf-8");
        attacker.Start(null);
        using HeadlessBrowser browser = _server.Await(HeadlessBrowser.Start(HeadlessBrowser.FindExecutable()!, TimeSpan.FromSeconds(30)));

        // The same machine on another port is another origin of the same site; "localhost" is another site.
        foreach (string origin in new[] { "http://127.0.0.1:" + attacker.Port, "http://localhost:" + attacker.Port })
        {
            Run(browser.Navigate(origin + "/page"));
            Assert.True(_server.StepUntil(() => _server.Await(browser.Evaluate("document.title")) == "sent"), "the page's requests did not finish");

            // Its form posts to the kill route and the browser shows the answer.
            Text(browser, "document.forms[0].submit(); 'sent'");
            Run(browser.WaitForPage(target + "/api/inst_kill"));
            Assert.StartsWith("Refused: ", Text(browser, "document.body.innerText"), StringComparison.Ordinal);
            _server.Step(3);
            Assert.Equal(["first"], _server.Multiverse.Instances.Keys);
            Assert.Equal(0, _server.Multiverse.PendingCount);
        }

        SaveScreenshot(browser, "admin-cross-site-refused");

        // A page it can read, as a dashboard on another origin does.
        Run(browser.Navigate("http://localhost:" + attacker.Port + "/page"));
        string stats = Text(browser, "fetch('" + target + "/stats').then(r => r.text())");
        Assert.Contains("\"name\": \"first\"", stats, StringComparison.Ordinal);
    }

    /// <summary>
    /// A page that tries every way a browser lets another origin send to the admin server: an image and a script-less
    /// fetch on the GET routes, a fetch that posts JSON as plain text, and a plain-text form whose body is JSON.
    /// </summary>
    private static string AttackPage(string target) =>
        "<!DOCTYPE html><meta charset=\"utf-8\"><title>page</title><body>"
        + "<form method=\"post\" enctype=\"text/plain\" action=\"" + target + "/api/inst_kill\">"
        + "<input type=\"hidden\" name='{\"name\":\"first\",\"x\":\"' value='\"}'></form>"
        + "<script>"
        + "const t = '" + target + "';"
        + "const image = src => new Promise(done => { const i = new Image(); i.onload = i.onerror = done; i.src = src; });"
        + "Promise.allSettled(["
        + "image(t + '/remove?serverid=first'), image(t + '/start'), image(t + '/add?gamescene=TestScene&port=0'),"
        + "fetch(t + '/api/inst_kill', { method: 'POST', mode: 'no-cors', body: '{\"name\":\"first\"}' }),"
        + "fetch(t + '/api/inst_start', { method: 'POST', mode: 'no-cors', body: '{\"name\":\"x\",\"scene\":\"TestScene\"}' }),"
        + "]).then(() => document.title = 'sent');"
        + "</script></body>";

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
