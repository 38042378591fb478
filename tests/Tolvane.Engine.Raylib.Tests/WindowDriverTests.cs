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
        Assert.True(options.FitToMonitor && options.Resizable);
    }

    [Theory]
    [InlineData(800, 600, 720, 405)] // the largest 16:9 size within 90 % of the screen
    [InlineData(1024, 768, 912, 513)]
    [InlineData(1366, 768, 1216, 684)]
    [InlineData(1280, 720, 1152, 648)] // a screen of the window's own size leaves room around it
    [InlineData(1920, 1080, 1280, 720)] // never larger than the game's size
    [InlineData(3840, 2160, 1280, 720)]
    [InlineData(0, 0, 1280, 720)] // a monitor that reports no size
    [InlineData(10, 10, 9, 5)] // smaller than one 16:9 step: as close as whole pixels allow
    public void TheGamesWindow_FitsItsMonitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), new WindowDriverOptions().SizeFor(monitorWidth, monitorHeight));
    }

    [Fact]
    public void AWindowOfAnyProportions_KeepsThemWhenFitted_AndOneNotFittedKeepsItsSize()
    {
        Assert.Equal((606, 404), new WindowDriverOptions { Width = 900, Height = 600 }.SizeFor(800, 450)); // 202 steps of 3 x 2
        Assert.Equal((640, 360), new WindowDriverOptions { Width = 640, Height = 360 }.SizeFor(1920, 1080));
        Assert.Equal((1280, 720), new WindowDriverOptions { FitToMonitor = false }.SizeFor(800, 600));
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
