using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>Draws a run-time texture (any part of it, by <see cref="UvRect"/>) stretched over its rectangle.</summary>
public sealed class UIRawImage : UIGraphic, IUILayoutSource
{
    private UITexture? _texture;
    private UIRect _uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn; null draws a plain rectangle.</summary>
    public UITexture? Texture
    {
        get => _texture;
        set
        {
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                SetVerticesDirty();
                SetLayoutDirty();
            }
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (v upwards).</summary>
    public UIRect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    /// <inheritdoc/>
    public override UITexture? MainTexture => _texture;

    /// <inheritdoc/>
    public Vector2 MinSize => Vector2.Zero;

    /// <inheritdoc/>
    public Vector2 GetPreferredSize(float width) =>
        _texture is null ? Vector2.Zero : new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);

    /// <inheritdoc/>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        UIRect r = GetPixelAdjustedRect();
        mesh.AddQuad(r.Position, new Vector2(r.XMax, r.YMax), _uvRect.Position, new Vector2(_uvRect.XMax, _uvRect.YMax), Color.ToRgba32());
    }
}
