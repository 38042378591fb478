namespace Tolvane.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : SceneComponent
{
    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>Whether renderers that cast shadows darken what lies behind them from this light.</summary>
    public bool Shadows = true;

    /// <summary>Bit per layer (0-31) the light reaches.</summary>
    public int CullingMask = -1;

    /// <summary>The colour the shaders receive: colour times intensity, alpha kept.</summary>
    public Color FinalColor => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, Color.A);

    /// <inheritdoc />
    protected override void OnEnabled() => Runtime?.Rendering.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Runtime?.Rendering.Remove(this);
}
