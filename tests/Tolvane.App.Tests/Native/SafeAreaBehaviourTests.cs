/*
 * Checks that a panel's anchors follow the safe area of the screen. The constructor builds an
 * engine with one panel that carries a TestRect and a SafeAreaBehaviour; the tests change the
 * screen facts, the configuration or the panel, and _driver.Step() runs the frame in which a
 * pending fit is applied. Assertions before a Step therefore show what is only scheduled, and
 * those after it what was written. One theory skips the frame loop and calls ApplySafeInset
 * directly.
 */
using System.Drawing;
using System.Numerics;
using Tolvane.App.Native;
using Tolvane.App.Native.Core;
using Tolvane.App.Native.Phone;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Native;

/// <summary>
/// The tests replace static state such as ScreenFacts.Source, and xUnit does not run classes of the
/// same collection in parallel.
/// </summary>
[Collection(NativeStatics.Name)]
public sealed class SafeAreaBehaviourTests : NativeTestBase
{
    private readonly EngineRuntime _runtime = new();
    private readonly HeadlessDriver _driver;
    private readonly SceneObject _panel;
    private readonly TestRect _rect;
    private readonly SafeAreaBehaviour _safeArea;

    public SafeAreaBehaviourTests()
    {
        _driver = new HeadlessDriver(_runtime);
        _panel = new SceneObject("panel", _runtime.Scenes.CreateScene("ui"));
        _rect = _panel.AddComponent<TestRect>();
        // Added after the TestRect, so the panel already has a rectangle; adding it leaves a fit
        // pending until the first Step.
        _safeArea = _panel.AddComponent<SafeAreaBehaviour>();
    }

    /// <summary>
    /// Each row gives a safe area in pixels on a 1920 x 1080 screen and the anchors expected from
    /// it. In the second row the minimum is 96 / 1920 = 0.05 and the maximum (96 + 1728) / 1920 =
    /// 0.95, with the full height kept.
    /// </summary>
    public static TheoryData<RectangleF, Vector2, Vector2> Insets => new()
    {
        { new RectangleF(0, 0, 1920, 1080), new Vector2(0, 0), new Vector2(1, 1) },
        { new RectangleF(96, 0, 1728, 1080), new Vector2(0.05f, 0), new Vector2(0.95f, 1) },
        { new RectangleF(0, 54, 1920, 972), new Vector2(0, 0.05f), new Vector2(1, 0.95f) },
        { new RectangleF(192, 108, 1536, 864), new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(Insets))]
    public void Anchors_SpanTheSafeInsetOfTheScreen(RectangleF safeAreaPixels, Vector2 min, Vector2 max)
    {
        var rect = new TestRect();

        SafeAreaBehaviour.ApplySafeInset(rect, new DisplayMetrics(new ScreenFacts(1920, 1080, 96, safeAreaPixels)));

        AssertClose(min, rect.AnchorMin);
        AssertClose(max, rect.AnchorMax);
    }

    [Fact]
    public void Enabling_AppliesTheCurrentInsetAtTheEndOfTheFrame()
    {
        ScreenFacts.Source = () => new ScreenFacts(1000, 500, 96, new RectangleF(100, 0, 800, 500));
        PlatformManagement.ResetForTests();

        // The fit was scheduled in the constructor, before the source was replaced, yet the new
        // inset is expected below: the facts must be read when the fit is applied, not when it is
        // scheduled.
        Assert.True(_safeArea.ApplyPending);
        Assert.Equal(Vector2.Zero, _rect.AnchorMax);
        _driver.Step();

        AssertClose(new Vector2(0.1f, 0), _rect.AnchorMin);
        AssertClose(new Vector2(0.9f, 1), _rect.AnchorMax);
        Assert.False(_safeArea.ApplyPending);
    }

    [Fact]
    public void ConfigurationChangeWhileDisabled_HasNoEffect_UntilEnabledAgain()
    {
        _driver.Step();
        _safeArea.Enabled = false;

        // Nothing may be scheduled while the component is disabled, but the inset must be kept:
        // enabling it again has to fit 0.25 to 0.25 + 0.5 = 0.75 without a second event.
        PlatformManagement.OnConfigurationChangedEvent(ConfigurationWithInset(0.25f, 0.5f));
        _driver.Step();
        Assert.Equal(Vector2.One, _rect.AnchorMax);
        Assert.Equal(0, _runtime.Context.PendingCount);

        _safeArea.Enabled = true;
        _driver.Step();
        AssertClose(new Vector2(0.25f, 0), _rect.AnchorMin);
        AssertClose(new Vector2(0.75f, 1), _rect.AnchorMax);
    }

    [Fact]
    public void SizeChange_SchedulesWhileActive_AndNothingWhileInactive()
    {
        _driver.Step();
        _rect.AnchorMin = new Vector2(0.3f, 0.3f);

        _panel.SetActive(false);
        _rect.RaiseSizeChanged();
        Assert.False(_safeArea.ApplyPending);

        _panel.SetActive(true);
        _driver.Step();
        // The Step after reactivation may have rewritten the anchors, so the marker value is set
        // again; the zero expected at the end then has to come from the size change.
        _rect.AnchorMin = new Vector2(0.3f, 0.3f);
        _rect.RaiseSizeChanged();
        Assert.True(_safeArea.ApplyPending);
        _driver.Step();
        Assert.Equal(Vector2.Zero, _rect.AnchorMin);
    }

    [Fact]
    public void ConfigurationFromThePhoneSidesThread_ReachesTheAnchorsOnTheMainThread_InTheNextFrame()
    {
        CoreInitialization.Initialize();
        PlatformManagement.InternalInitialize();
        _driver.Step();
        Assert.Equal(Vector2.One, _rect.AnchorMax);
        string? raisedOn = null;
        using var raised = new ManualResetEventSlim();
        PlatformManagement.OnDeviceConfigurationChanged += _ =>
        {
            raisedOn = Thread.CurrentThread.Name;
            raised.Set();
        };

        Library.ReportDisplay(new ScreenFacts(2400, 1080, 420, new RectangleF(120, 0, 2160, 1080)));

        Assert.True(raised.Wait(Patience), "The configuration message never arrived.");
        Assert.Equal(PhoneServicesLibrary.DeliveryThreadName, raisedOn);
        // The event has already been raised on the delivery thread, but the anchors must still be
        // untouched, with one work item waiting for the main thread.
        Assert.Equal(Vector2.One, _rect.AnchorMax);
        Assert.Equal(1, _runtime.Context.PendingCount);

        _driver.Step();

        // The reported area gives 120 / 2400 = 0.05 and (120 + 2160) / 2400 = 0.95.
        AssertClose(new Vector2(0.05f, 0), _rect.AnchorMin);
        AssertClose(new Vector2(0.95f, 1), _rect.AnchorMax);
        // Step runs on the test's own thread, so a last anchor write made from the delivery thread
        // would show here as a different id.
        Assert.Equal(Environment.CurrentManagedThreadId, _rect.LastSetThread);
        Assert.Equal(420, PlatformManagement.CurrentDevice.DisplayMetrics.Density);
    }

    [Fact]
    public void UIRectangle_IsFittedWhenNoOtherComponentOffersAnchors()
    {
        ScreenFacts.Source = () => new ScreenFacts(1000, 500, 96, new RectangleF(100, 0, 800, 500));
        PlatformManagement.ResetForTests();
        var panel = new SceneObject("ui-panel", _panel.Scene!);
        var rectangle = panel.AddComponent<Tolvane.Engine.UI.UIRectangle>();
        panel.AddComponent<SafeAreaBehaviour>();

        _driver.Step();

        AssertClose(new Vector2(0.1f, 0), rectangle.AnchorMin);
        AssertClose(new Vector2(0.9f, 1), rectangle.AnchorMax);
    }

    [Fact]
    public void ObjectWithoutRectangle_LogsAndSetsNothing()
    {
        var lone = new SceneObject("lone", _panel.Scene!);
        lone.AddComponent<SafeAreaBehaviour>();

        _driver.Step();

        Assert.Single(Logs.Problems, line => line.Contains("'lone' has no rectangle", StringComparison.Ordinal));
    }

    private static string ConfigurationWithInset(float left, float width) =>
        """{"displayMetrics":{"safeInset":{"left":""" + left + ""","top":0,"width":""" + width + ""","height":1}}}""";

    /// <summary>
    /// The anchors are float results, so they are compared by distance rather than for exact
    /// equality.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, was {actual}");

    /// <summary>The rectangle of a UI object, as the safe-area fitting sees it.</summary>
    private sealed class TestRect : SceneComponent, IAnchoredRect
    {
        private Vector2 _anchorMin;
        private Vector2 _anchorMax;

        public event Action? SizeChanged;

        public int LastSetThread { get; private set; }

        public Vector2 AnchorMin
        {
            get => _anchorMin;
            set
            {
                _anchorMin = value;
                LastSetThread = Environment.CurrentManagedThreadId;
            }
        }

        public Vector2 AnchorMax
        {
            get => _anchorMax;
            set
            {
                _anchorMax = value;
                LastSetThread = Environment.CurrentManagedThreadId;
            }
        }

        public void RaiseSizeChanged() => SizeChanged?.Invoke();
    }
}
