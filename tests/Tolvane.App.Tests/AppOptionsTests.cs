namespace Tolvane.App.Tests;

public sealed class AppOptionsTests
{
    [Theory]
    [InlineData(new string[0], false, 0L, null)]
    [InlineData(new[] { "--headless" }, true, 0L, null)]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5L, null)]
    [InlineData(new[] { "--frames", "1", "--screenshot", "out/shot.png" }, false, 1L, "out/shot.png")]
    [InlineData(new[] { "--frames", "9000000000" }, false, 9000000000L, null)]
    public void TryParse_ReadsEveryOption(string[] args, bool headless, long frames, string? screenshot)
    {
        Assert.True(AppOptions.TryParse(args, out AppOptions options, out string error), error);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.ScreenshotPath);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "-3" }, "at least 1")]
    [InlineData(new[] { "--frames", "ten" }, "at least 1")]
    [InlineData(new[] { "--frames", "99999999999999999999" }, "at least 1")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--screenshot", " " }, "needs a file path")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--fullscreen" }, "Unknown argument '--fullscreen'")]
    public void Run_RefusesBadCommandLine_WithUsageExitCodeAndReason(string[] args, string reason)
    {
        var errors = new StringWriter();

        int exitCode = Program.Run(args, errors);

        Assert.Equal(Program.ExitUsage, exitCode);
        Assert.Contains(reason, errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage:", errors.ToString(), StringComparison.Ordinal);
    }
}
