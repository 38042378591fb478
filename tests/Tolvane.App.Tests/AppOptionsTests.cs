/*
 * Checks the command line from two sides. Argument lists that must be accepted go to
 * AppOptions.TryParse, and the parsed properties are compared with the expected values, one group
 * of options per theory. Lists that must be refused go to Program.Run with a StringWriter as the
 * error output, so the exit code and the printed text are checked together.
 */
namespace Tolvane.App.Tests;

public sealed class AppOptionsTests
{
    /// <summary>
    /// The first row fixes the defaults: not headless, 0 frames and no screenshot path. A count of
    /// 0 can only mean that the option is absent, since an explicit "--frames 0" is refused. The
    /// last row needs a 64-bit count, as 9000000000 is above int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 0L, null)]
    [InlineData(new[] { "--headless" }, true, 0L, null)]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5L, null)]
    [InlineData(new[] { "--frames", "1", "--screenshot", "out/shot.png" }, false, 1L, "out/shot.png")]
    [InlineData(new[] { "--frames", "9000000000" }, false, 9000000000L, null)]
    public void TryParse_ReadsEveryOption(string[] args, bool headless, long frames, string? screenshot)
    {
        // The parser's error text doubles as the assertion message, so a failing row shows why its
        // arguments were refused.
        Assert.True(AppOptions.TryParse(args, out AppOptions options, out string error), error);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.ScreenshotPath);
    }

    /// <summary>
    /// The URI contains "?", "&amp;" and "=" and must come through as one unchanged string.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--uri", "korframe:l?listen=0&name=A&botcount=5" }, "korframe:l?listen=0&name=A&botcount=5", null, 0d, null, null)]
    [InlineData(new[] { "--uri", "korframe:l?listen=0&name=A&botcount=5" }, "korframe:l?listen=0&name=A&botcount=5", null, 0d, null, null)]
    [InlineData(new[] { "--headless", "--uri", "korframe://127.0.0.1:2345?name=B", "--map", "TestScene", "--seconds", "2.5", "--move", "1,-0.5" }, "korframe://127.0.0.1:2345?name=B", "TestScene", 2.5d, 1f, -0.5f)]
    [InlineData(new[] { "--headless", "--seconds", "3" }, null, null, 3d, null, null)]
    public void TryParse_ReadsTheMatchOptions(string[] args, string? uri, string? map, double seconds, float? moveX, float? moveZ)
    {
        Assert.True(AppOptions.TryParse(args, out AppOptions options, out string error), error);
        Assert.Equal(uri, options.Uri);
        Assert.Equal(map, options.Map);
        Assert.Equal(seconds, options.Seconds);
        // Without --move the option is null, not a zero vector; "1,-0.5" gives (1, -0.5). A row
        // that sets moveX must set moveZ too, because moveZ.Value is read whenever moveX is
        // present.
        Assert.Equal(moveX is null ? null : new System.Numerics.Vector2(moveX.Value, moveZ!.Value), options.Move);
    }

    /// <summary>
    /// Address and port are independent: either may be given alone, and the absent one stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--admin-address", "0.0.0.0", "--admin-port", "14190" }, "0.0.0.0", 14190)]
    [InlineData(new[] { "--admin-address", "::1" }, "::1", null)]
    [InlineData(new[] { "--admin-port", "1" }, null, 1)]
    [InlineData(new string[0], null, null)]
    public void TryParse_ReadsTheAdminAddress(string[] args, string? address, int? port)
    {
        Assert.True(AppOptions.TryParse(args, out AppOptions options, out string error), error);
        Assert.Equal(address is null ? null : System.Net.IPAddress.Parse(address), options.AdminAddress);
        Assert.Equal(port, options.AdminPort);
    }

    /// <summary>
    /// TryParse accepts the same address in the theory above, so the refusal tested here comes from
    /// Program.Run.
    /// </summary>
    [Fact]
    public void AdminAddress_InThePlayerBuild_IsRefused()
    {
        var errors = new StringWriter();

        int exitCode = Program.Run(["--headless", "--admin-address", "0.0.0.0"], errors);

        Assert.Equal(Program.ExitUsage, exitCode);
        // The comparison covers the whole trimmed output, so this refusal, unlike those in the
        // theory below, must not print the usage text.
        Assert.Equal("--admin-address and --admin-port work with the server build only (-p:ServerBuild=true).", errors.ToString().Trim());
    }

    /// <summary>
    /// Each row pairs a bad list with a fragment of its message. Ports 0 and 65536 lie just outside
    /// the allowed range. 99999999999999999999 does not fit in a long and gets the same reason as
    /// 0. "fe80::1%2" is refused because of its scope id, although "::1" is accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--uri" }, "--uri needs a value")]
    [InlineData(new[] { "--headless", "--uri", " " }, "needs a match URI")]
    [InlineData(new[] { "--headless", "--map", "Arena" }, "add --uri")]
    [InlineData(new[] { "--headless", "--uri", "korframe:l", "--move", "1" }, "--move needs two numbers")]
    [InlineData(new[] { "--headless", "--uri", "korframe:l", "--move", "1,NaN" }, "--move needs two numbers")]
    [InlineData(new[] { "--headless", "--seconds", "0" }, "above 0")]
    [InlineData(new[] { "--headless", "--seconds", "-1" }, "above 0")]
    [InlineData(new[] { "--seconds", "2" }, "--headless only")]
    [InlineData(new[] { "--headless", "--seconds", "2", "--frames", "3" }, "cannot be combined")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "-3" }, "at least 1")]
    [InlineData(new[] { "--frames", "ten" }, "at least 1")]
    [InlineData(new[] { "--frames", "99999999999999999999" }, "at least 1")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--screenshot", " " }, "needs a file path")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--fullscreen" }, "Unknown argument '--fullscreen'")]
    [InlineData(new[] { "--admin-address" }, "--admin-address needs a value")]
    [InlineData(new[] { "--admin-address", "localhost" }, "--admin-address needs an IP address")]
    [InlineData(new[] { "--admin-address", "300.1.2.3" }, "--admin-address needs an IP address")]
    [InlineData(new[] { "--admin-address", "fe80::1%2" }, "--admin-address needs an IP address")]
    [InlineData(new[] { "--admin-port", "0" }, "--admin-port needs a port from 1 to 65535")]
    [InlineData(new[] { "--admin-port", "65536" }, "--admin-port needs a port from 1 to 65535")]
    [InlineData(new[] { "--admin-port", "-1" }, "--admin-port needs a port from 1 to 65535")]
    [InlineData(new[] { "--admin-port", "http" }, "--admin-port needs a port from 1 to 65535")]
    [InlineData(new[] { "--headless", "--uri", "korframe:l", "--admin-port", "14181" }, "cannot be combined with --uri")]
    public void Run_RefusesBadCommandLine_WithUsageExitCodeAndReason(string[] args, string reason)
    {
        var errors = new StringWriter();

        int exitCode = Program.Run(args, errors);

        Assert.Equal(Program.ExitUsage, exitCode);
        // Matching only a fragment lets the wording around it change without breaking the row.
        Assert.Contains(reason, errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage:", errors.ToString(), StringComparison.Ordinal);
    }
}
