namespace Tolvane.Engine.Raylib.Tests;

public sealed class NativeDisplayTests
{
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
}
