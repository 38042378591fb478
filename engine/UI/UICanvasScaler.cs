namespace Tolvane.Engine.UI;

/// <summary>
/// Scales its canvas so that an interface laid out for <see cref="ReferenceResolution"/> fits the screen: with
/// <see cref="UIScaleMode.ScaleWithScreenSize"/> the factor blends, in log space, between matching the width (0)
/// and matching the height (1); with <see cref="UIScaleMode.ConstantPixelSize"/> it is <see cref="ConstantScaleFactor"/>.
/// </summary>
public sealed class UICanvasScaler : SceneComponent
{
    private UIScaleMode _mode = UIScaleMode.ScaleWithScreenSize;
    private System.Numerics.Vector2 _referenceResolution = new(1280f, 720f);
    private float _matchWidthOrHeight = 0.5f;
    private float _constantScaleFactor = 1f;

    /// <summary>How the factor is chosen.</summary>
    public UIScaleMode Mode
    {
        get => _mode;
        set => Set(ref _mode, value);
    }

    /// <summary>The resolution the interface is laid out for; each axis at least 1.</summary>
    public System.Numerics.Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => Set(ref _referenceResolution, value);
    }

    /// <summary>0 matches the width, 1 the height, values between blend; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => Set(ref _matchWidthOrHeight, value);
    }

    /// <summary>The factor in constant-pixel mode; at least 0.01.</summary>
    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set => Set(ref _constantScaleFactor, value);
    }

    /// <summary>Pixels per interface unit on <paramref name="screen"/>; always finite and positive.</summary>
    public float ComputeScaleFactor(UIScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (_mode == UIScaleMode.ConstantPixelSize)
        {
            return float.IsFinite(_constantScaleFactor) ? Math.Max(0.01f, _constantScaleFactor) : 1f;
        }

        float referenceWidth = Math.Max(1f, float.IsFinite(_referenceResolution.X) ? _referenceResolution.X : 1f);
        float referenceHeight = Math.Max(1f, float.IsFinite(_referenceResolution.Y) ? _referenceResolution.Y : 1f);
        float match = float.IsFinite(_matchWidthOrHeight) ? Math.Clamp(_matchWidthOrHeight, 0f, 1f) : 0f;
        float logWidth = MathF.Log2(screen.Width / referenceWidth);
        float logHeight = MathF.Log2(screen.Height / referenceHeight);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        UICanvas? canvas = SceneObject.GetComponent<UICanvas>();
        canvas?.InvalidateScale();
    }
}
