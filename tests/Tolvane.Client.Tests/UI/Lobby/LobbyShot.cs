using Raylib_cs;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Tests.UI;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Client.Tests.UI.Lobby;

/// <summary>A screenshot of the shared window, saved under "artifacts/lobby/" and read back pixel by pixel with coordinates from the lower left like the interface's.</summary>
internal sealed class LobbyShot
{
    private readonly Color[] _pixels;

    private unsafe LobbyShot(string path)
    {
        Image image = RaylibApi.LoadImage(path);
        Width = image.Width;
        Height = image.Height;
        Color* colors = RaylibApi.LoadImageColors(image);
        _pixels = new ReadOnlySpan<Color>(colors, Width * Height).ToArray();
        RaylibApi.UnloadImageColors(colors);
        RaylibApi.UnloadImage(image);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Saves what <paramref name="driver"/>'s window shows now as <paramref name="name"/> and reads it back.</summary>
    public static LobbyShot Take(WindowDriver driver, string name)
    {
        string path = UIWindowFixture.ArtifactPath(Path.Combine("lobby", name));
        Assert.True(driver.SaveScreenshot(path), "the screenshot " + name + " was not saved");
        return new LobbyShot(path);
    }

    public Color At(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, Width - 1);
        int py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        return _pixels[(py * Width) + px];
    }

    /// <summary>The share of pixels inside <paramref name="rect"/> that <paramref name="match"/> accepts.</summary>
    public float Fraction(UIRect rect, Func<Color, bool> match)
    {
        int hits = 0, total = 0;
        for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                total++;
                hits += match(At(x, y)) ? 1 : 0;
            }
        }

        return total == 0 ? 0f : hits / (float)total;
    }
}
