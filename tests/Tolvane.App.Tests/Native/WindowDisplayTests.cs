/*
 * Drives a WindowDisplay from a UIScreen whose size and safe area the tests set by hand. Poll
 * compares the screen with what was last reported and, on a change, sends a report that comes back
 * as a device configuration change. The tests wait for that event before they read the device
 * facts or step the engine. The second test follows the same report further, into the rectangle of
 * a HUD object.
 */
using System.Drawing;
using System.Numerics;
using Tolvane.App.Native;
using Tolvane.App.Native.Core;
using Tolvane.App.Native.Phone;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.App.Tests.Native;

/// <summary>The game's window as the display of the native services: its facts, its resizes and the safe-area fitting they drive.</summary>
[Collection(NativeStatics.Name)]
public sealed class WindowDisplayTests : NativeTestBase
{
    private readonly EngineRuntime _runtime = new();
    private readonly HeadlessDriver _driver;
    private readonly UIScreen _screen = new();
    /// <summary>
    /// Read when the test object is created, before a test replaces the static source, so that the
    /// finally block can put it back.
    /// </summary>
    private readonly ISafeAreaFacts _previousFacts = SafeAreaFacts.Source;

    public WindowDisplayTests()
    {
        _driver = new HeadlessDriver(_runtime);
        _screen.SetSize(1000, 500);
    }

    [Fact]
    public void TheWindowIsTheDisplay_AResizeIsReported_AndTheDeviceFactsFollowIt()
    {
        using WindowDisplay display = new WindowDisplay(_screen, Library).Install();
        CoreInitialization.Initialize();
        PlatformManagement.InternalInitialize();
        Assert.Equal(new ScreenFacts(1000, 500, DesktopDevice.DefaultDpi, new RectangleF(0, 0, 1000, 500)), ScreenFacts.Current);
        Assert.Equal((1000, 500), (PlatformManagement.CurrentDevice.DisplayMetrics.NativeWidth, PlatformManagement.CurrentDevice.DisplayMetrics.NativeHeight));
        // Install has already made the current size known, so the first Poll finds nothing to
        // report.
        Assert.False(display.Poll());

        using var changed = new SemaphoreSlim(0);
        // A semaphore counts the events: the first Wait uses up the one from the resize, so the
        // timed wait further down would succeed only if a second one had been raised.
        PlatformManagement.OnDeviceConfigurationChanged += _ => changed.Release();
        _screen.SetSize(1600, 900);
        Assert.True(display.Poll());
        Assert.True(changed.Wait(Patience), "The resize never arrived as a configuration change.");
        DisplayMetrics metrics = PlatformManagement.CurrentDevice.DisplayMetrics;
        Assert.Equal((1600, 900), (metrics.NativeWidth, metrics.NativeHeight));
        // The inset is a fraction of the window, so a window that is safe all over gives 0, 0, 1,
        // 1 at whatever size.
        Assert.Equal(new RectangleF(0, 0, 1, 1), metrics.SafeInset);
        Assert.Equal(1600, ScreenFacts.Current.Width);

        // Nothing new: no report. The same size set again is no change either.
        Assert.False(display.Poll());
        _screen.SetSize(1600, 900);
        Assert.False(display.Poll());
        Assert.False(changed.Wait(TimeSpan.FromMilliseconds(200)));

        // The using declaration disposes the display again at the end of the test, so Dispose has
        // to bear a second call.
        display.Dispose();
        Assert.Null(ScreenFacts.Source);
    }

    [Fact]
    public void TheHudsSafeAreaFitting_KeepsTheWholeWindow_AndFitsASafeAreaTheDisplayReports()
    {
        using WindowDisplay display = new WindowDisplay(_screen, Library).Install();
        CoreInitialization.Initialize();
        PlatformManagement.InternalInitialize();
        SafeAreaFacts.Source = new PlatformSafeAreaFacts();
        try
        {
            var canvasObject = new SceneObject("canvas", _runtime.Scenes.CreateScene("ui"));
            UICanvas canvas = canvasObject.AddComponent<UICanvas>();
            canvas.Screen = _screen;
            var hud = new SceneObject("hud", canvasObject.Transform);
            UIRectangle rect = hud.AddComponent<UIRectangle>();
            rect.Stretch();
            Client.UI.SafeAreaBehaviour fitting = hud.AddComponent<Client.UI.SafeAreaBehaviour>();
            // Gives the fitting a few frames to act, so that the unchanged rectangle below is its
            // result and not merely its start.
            Step(canvas, 3);

            // A desktop window has no notches: the fitting leaves the rectangle as authored.
            Assert.Equal((new Vector2(0.5f), Vector2.Zero), (rect.Pivot, rect.SizeDelta));

            // A display with a cut-out on the right: the phone side's report reaches the fitting on the main thread.
            using var changed = new SemaphoreSlim(0);
            PlatformManagement.OnDeviceConfigurationChanged += _ => changed.Release();
            // Leaves the rightmost 100 of the 1000 units outside the safe area. The size stays the
            // same, so Poll must notice a change of the safe area alone.
            _screen.SetSafeArea(new UIRect(0, 0, 900, 500));
            Assert.True(display.Poll());
            Assert.True(changed.Wait(Patience), "The safe area never arrived as a configuration change.");
            Step(canvas, 6);

            Assert.Equal(new Vector2(0f, 1f), rect.Pivot);
            // The rectangle was stretched over its parent, so a negative delta makes it narrower,
            // here by at least the 1000 - 900 = 100 units of the cut-out.
            Assert.InRange(rect.SizeDelta.X, -106f, -100f);
            Assert.Equal(7f, rect.SizeDelta.Y, 3);
            Assert.False(fitting.IsPending);
        }
        finally
        {
            SafeAreaFacts.Source = _previousFacts;
        }
    }

    /// <summary>
    /// Runs the engine frame first and rebuilds the canvas after it, so each rebuild sees what the
    /// components changed in that frame.
    /// </summary>
    private void Step(UICanvas canvas, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _driver.Step();
            canvas.Rebuild();
        }
    }
}
