using System.Drawing;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// The device facts the safe-area fitting reads: the safe inset as fractions of the screen, and a notice when the
/// device's configuration changes (raised on any thread). The application shell points <see cref="SafeAreaFacts.Source"/>
/// at the platform's device facts; until then the interface screen's own safe area serves.
/// </summary>
public interface ISafeAreaFacts
{
    /// <summary>The safe area: x, y, width and height, each a fraction (0 to 1) of the screen.</summary>
    RectangleF SafeInset { get; }

    event Action? ConfigurationChanged;
}

/// <summary>Where the safe-area components read their device facts.</summary>
public static class SafeAreaFacts
{
    private static ISafeAreaFacts? s_source;

    /// <summary>The facts in use; the main interface screen's safe area when nothing else was set.</summary>
    public static ISafeAreaFacts Source
    {
        get => s_source ??= new ScreenSafeAreaFacts(UIScreen.Main);
        set => s_source = value;
    }

    /// <summary>The safe area of an interface screen, in fractions of it.</summary>
    public sealed class ScreenSafeAreaFacts : ISafeAreaFacts
    {
        private readonly UIScreen _screen;

        public ScreenSafeAreaFacts(UIScreen screen) => _screen = screen;

        public event Action? ConfigurationChanged
        {
            add { }
            remove { }
        }

        public RectangleF SafeInset
        {
            get
            {
                float w = Math.Max(1, _screen.Width), h = Math.Max(1, _screen.Height);
                UIRect area = _screen.SafeArea;
                return new RectangleF(area.X / w, area.Y / h, area.Width / w, area.Height / h);
            }
        }
    }
}

/// <summary>
/// Fits its rectangle to the safe area with fixed extra margins, one frame-end after each enable, each
/// configuration change and each change of its size (the size change a fitting causes schedules the next one, and
/// the sequence settles within a few frames).
/// </summary>
public sealed class SafeAreaBehaviour : SceneComponent, IUIRectangleSizeChanged
{
    public const float SideOffset = 56f;
    public const float BotOffset = 7f;

    [NotAuthored]
    private readonly Action _onConfigurationChanged;

    [NotAuthored]
    private readonly SendOrPostCallback _scheduleOnMainThread;

    [NotAuthored]
    private UIRectangle? _rectTransform;

    [NotAuthored]
    private MainThreadContext? _mainThread;

    [NotAuthored]
    private bool _pending;

    [NotAuthored]
    private ISafeAreaFacts? _facts;

    public SafeAreaBehaviour()
    {
        _onConfigurationChanged = OnConfigurationChanged;
        _scheduleOnMainThread = static state => ((SafeAreaBehaviour)state!).LateApplySafeInset();
    }

    /// <summary>A fitting is waiting for the end of the frame.</summary>
    public bool IsPending => _pending;

    /// <summary>
    /// The fitting step over safe area <paramref name="safeInset"/>: the pivot goes to the side the safe area touches
    /// and to the top, and the size shrinks by the unsafe share plus the fixed margins. Nothing when the safe area
    /// covers the whole screen.
    /// </summary>
    public static void ApplySafeInset(UIRectangle? rect, RectangleF safeInset)
    {
        if (rect is null)
        {
            return;
        }

        float w = safeInset.Width, h = safeInset.Height;
        Vector2 pivot = rect.Pivot;
        if (w < 1f)
        {
            pivot = new Vector2((0.5f * (w + (2f * safeInset.X) - 1f) / (1f - w)) + 0.5f, 1f);
        }
        else if (h >= 1f)
        {
            return;
        }

        rect.Pivot = pivot with { Y = 1f };
        Vector2 size = rect.Rect.Size;
        rect.SizeDelta = new Vector2(((w - 1f) * 0.5f * size.X) - SideOffset, ((h - 1f) * 0.5f * size.Y) + BotOffset);
    }

    public void OnRectangleSizeChanged()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            LateApplySafeInset();
        }
    }

    protected override void OnEnabled()
    {
        _rectTransform = SceneObject.GetComponent<UIRectangle>();
        _mainThread = Runtime?.Context;
        LateApplySafeInset();
        _facts = SafeAreaFacts.Source;
        _facts.ConfigurationChanged += _onConfigurationChanged;
    }

    protected override void OnDisabled()
    {
        if (_facts is not null)
        {
            _facts.ConfigurationChanged -= _onConfigurationChanged;
            _facts = null;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_pending)
        {
            return;
        }

        _pending = false;
        ApplySafeInset(_rectTransform, SafeAreaFacts.Source.SafeInset);
    }

    // Waits for the end of the current frame: the late update of this component.
    private void LateApplySafeInset() => _pending = true;

    // Raised on the thread that delivered the configuration: only hands the request to the main thread.
    private void OnConfigurationChanged() => _mainThread?.Post(_scheduleOnMainThread, this);
}
