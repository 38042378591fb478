namespace Tolvane.Engine.UI;

/// <summary>
/// The screen facts the interface lays out against: size in pixels, DPI, safe area and orientation. The window
/// sets them each frame from the real display; tests set them directly. <see cref="Version"/> grows on every change,
/// so canvases notice a resize without events.
/// </summary>
public sealed class UIScreen
{
    private int _width = 1280;
    private int _height = 720;
    private float _dpi = 96f;
    private UIRect _safeArea = new(0, 0, 1280, 720);
    private bool _safeAreaFollowsSize = true;

    /// <summary>The facts of the window's screen, which canvases use unless given another.</summary>
    public static UIScreen Main { get; } = new();

    /// <summary>Width in pixels, at least 1.</summary>
    public int Width => _width;

    /// <summary>Height in pixels, at least 1.</summary>
    public int Height => _height;

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public float Dpi
    {
        get => _dpi;
        set => Set(ref _dpi, float.IsFinite(value) && value > 0 ? value : 0f);
    }

    /// <summary>The part of the screen free of notches, in pixels; the whole screen unless set.</summary>
    public UIRect SafeArea => _safeArea;

    /// <summary>Landscape when wider than high, else portrait.</summary>
    public ScreenOrientation Orientation => _width >= _height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>Grows by one on every change of a fact.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the size; sizes below 1 are taken as 1. The safe area follows the size until one is set.</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _width && height == _height)
        {
            return;
        }

        _width = width;
        _height = height;
        if (_safeAreaFollowsSize)
        {
            _safeArea = new UIRect(0, 0, width, height);
        }

        Version++;
    }

    /// <summary>Sets the safe area in pixels; null goes back to the whole screen.</summary>
    public void SetSafeArea(UIRect? safeArea)
    {
        _safeAreaFollowsSize = safeArea is null;
        UIRect next = safeArea ?? new UIRect(0, 0, _width, _height);
        if (next != _safeArea)
        {
            _safeArea = next;
            Version++;
        }
    }

    private void Set(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            Version++;
        }
    }
}
