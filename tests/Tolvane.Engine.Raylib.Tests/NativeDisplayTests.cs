/*
 * Checks how NativeDisplay judges whether a display is available: which environment variables
 * count, and how often a connection to the X server is tried. Both methods receive their
 * surroundings as delegates, so the tests need no real display.
 */
namespace Tolvane.Engine.Raylib.Tests;

public sealed class NativeDisplayTests
{
    /// <summary>
    /// With X11 only DISPLAY counts: an empty value is the same as none, and a Wayland variable
    /// alone does not help. Without X11 the check passes even when neither is set.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "  ", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, null, "wayland-0", false)]
    [InlineData(true, ":99", "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void FindMissingDisplayReason_NamesTheVariables_OnlyWhenNoDisplayIsSet(
        bool usesX11, string? display, string? wayland, bool available)
    {
        string? reason = NativeDisplay.FindMissingDisplayReason(
            usesX11,
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });

        if (available)
        {
            Assert.Null(reason);
        }
        else
        {
            Assert.NotNull(reason);
            Assert.Contains("DISPLAY", reason, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(1, 40, true)]
    [InlineData(3, 40, true)]
    [InlineData(40, 40, true)]
    [InlineData(41, 40, false)]
    [InlineData(2, 1, false)]
    public void Connect_RetriesADroppedConnection_UntilTheAttemptsRunOut(int succeedsOnAttempt, int attempts, bool connects)
    {
        int tries = 0;
        int pauses = 0;

        // The opener reports failure as 0 and success as a non-zero handle. Succeeding on attempt
        // 3 takes 3 tries and 2 pauses; never succeeding within 40 takes 40 tries and 39 pauses.
        string? reason = NativeDisplay.Connect(
            ":7",
            attempts,
            () => ++tries == succeedsOnAttempt ? 42 : 0,
            () => pauses++,
            out nint connection);

        Assert.Equal(connects ? succeedsOnAttempt : attempts, tries);
        Assert.Equal(tries - 1, pauses); // no pause after the last attempt
        if (connects)
        {
            Assert.Null(reason);
            Assert.Equal(42, connection);
        }
        else
        {
            Assert.Equal("No display is available: the X server of DISPLAY ':7' cannot be reached.", reason);
            Assert.Equal(0, connection);
        }
    }
}
