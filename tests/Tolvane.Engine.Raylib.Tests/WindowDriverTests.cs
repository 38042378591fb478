namespace Tolvane.Engine.Raylib.Tests;

/// <summary>What the driver decides before any native call; the window itself is tested through the app.</summary>
public sealed class WindowDriverTests
{
    public static TheoryData<WindowDriverOptions> BadOptions => new()
    {
        new WindowDriverOptions { Width = 0 },
        new WindowDriverOptions { Height = -1 },
        new WindowDriverOptions { TargetFrameRate = -30 },
        new WindowDriverOptions { MaxFrames = -1 },
    };

    [Fact]
    public void Defaults_MatchTheGame_ThirtyFramesNoVerticalSync()
    {
        var options = new WindowDriverOptions();

        Assert.Equal("Tolvane", options.Title);
        Assert.Equal(30, options.TargetFrameRate);
        Assert.False(options.VerticalSync);
        Assert.Equal(0, options.MaxFrames);
    }

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Constructor_RefusesImpossibleOptions(WindowDriverOptions options)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new WindowDriver(new EngineRuntime(), options));
    }

    [Fact]
    public void FrameAndScreenshot_BeforeOpen_ThrowNamingTheState()
    {
        using var driver = new WindowDriver(new EngineRuntime());

        var frame = Assert.Throws<InvalidOperationException>(() => driver.RunFrame());
        var shot = Assert.Throws<InvalidOperationException>(() => driver.SaveScreenshot("shot.png"));

        Assert.Contains("not open", frame.Message, StringComparison.Ordinal);
        Assert.Contains("not open", shot.Message, StringComparison.Ordinal);
        Assert.False(driver.IsOpen);
        driver.Close(); // closing a driver that never opened is harmless
    }

    [Fact]
    public void RemoveLayer_RemovesOneOccurrence_AndReportsWhetherItWasThere()
    {
        using var driver = new WindowDriver(new EngineRuntime());
        var layer = new NoLayer();
        driver.AddLayer(layer);
        driver.AddLayer(layer);

        Assert.True(driver.RemoveLayer(layer));
        Assert.True(driver.RemoveLayer(layer));
        Assert.False(driver.RemoveLayer(layer));
    }

    private sealed class NoLayer : IDrawLayer
    {
        public void Draw()
        {
        }
    }
}
