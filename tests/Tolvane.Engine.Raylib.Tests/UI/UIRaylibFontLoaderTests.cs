/*
 * Checks that the font loader's constructor rejects a missing file by name, and that the font
 * files and their licence lie under the default resource root.
 */
using Tolvane.Engine.Raylib.UI;

namespace Tolvane.Engine.Raylib.Tests.UI;

public sealed class UIRaylibFontLoaderTests
{
    [Fact]
    public void MissingFontFile_FailsAtStart_NamingTheFile()
    {
        string missing = Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        string shipped = Path.Combine(Resources.DefaultRoot, UIRaylibFontLoader.RegularFile);

        // The first path is a shipped font, so only the second can cause the failure; its fresh
        // GUID keeps it from matching a real file.
        var error = Assert.Throws<FileNotFoundException>(() => new UIRaylibFontLoader(shipped, missing));

        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ShippedFonts_AndTheirLicence_AreInTheAssets()
    {
        Assert.True(File.Exists(Path.Combine(Resources.DefaultRoot, UIRaylibFontLoader.RegularFile)));
        Assert.True(File.Exists(Path.Combine(Resources.DefaultRoot, UIRaylibFontLoader.BoldFile)));
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(Resources.DefaultRoot, "fonts", "LICENSE.txt")), StringComparison.Ordinal);
        Assert.Contains(0x0425, UIRaylibFontLoader.LoadedCodepoints.ToArray());
    }
}
