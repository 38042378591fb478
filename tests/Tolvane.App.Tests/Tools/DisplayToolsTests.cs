/*
 * Checks how the density reported through ScreenFacts becomes the whole-number DPI of
 * DisplayTools. The source and the platform state are static, so the class joins a collection,
 * whose tests xUnit does not run in parallel with each other, and Dispose resets both.
 */
using System.Drawing;
using Tolvane.App.Native;
using Tolvane.App.Tests.Native;
using Tolvane.App.Tools;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Tools;

[Collection(NativeStatics.Name)]
public sealed class DisplayToolsTests : IDisposable
{
    public void Dispose()
    {
        ScreenFacts.Source = null;
        PlatformManagement.ResetForTests();
    }

    /// <summary>
    /// The fraction is dropped before the zero check: 440.7 gives 440, while 0.9 becomes 0 and so
    /// ends as 250 with an error.
    /// </summary>
    [Theory]
    [InlineData(0f, 250, true)]
    [InlineData(0.9f, 250, true)]
    [InlineData(96f, 96, false)]
    [InlineData(440.7f, 440, false)]
    public void GetScreenDpi_IsTheDevicesDensity_Or250WhenItReportsNone(float screenDpi, int expected, bool logsError)
    {
        ScreenFacts.Source = () => new ScreenFacts(1280, 720, screenDpi, new RectangleF(0, 0, 1280, 720));
        PlatformManagement.ResetForTests();
        using var logs = new LogCapture();

        Assert.Equal(expected, DisplayTools.GetScreenDpi());
        Assert.Equal(0, DisplayTools.DisplayTarget());
        Assert.Equal(
            logsError ? [(LogType.Error, "DPI is defined as zero. It can't be true. Setting DPI to 250.")] : [],
            logs.Lines.Where(line => line.Message.Contains("DPI", StringComparison.Ordinal)));
    }
}
