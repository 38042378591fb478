using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// Shows a sprite on the mesh renderer of its own object: the renderer's own material instance (made on first use and
/// owned by the renderer, which destroys it with itself) samples the sprite's pixels as its main texture. Interface sprites live in the
/// interface's atlas, which the 3D renderer does not sample, so the sprite's rectangle is copied into a texture of this
/// component's own, once per change of sprite. Does nothing on template contents. Main thread only.
/// </summary>
public sealed class Sprite3DComponent : SceneComponent
{
    [NotAuthored]
    private Material? _material;

    [NotAuthored]
    private Texture2D? _texture;

    [NotAuthored]
    private UISprite? _sprite;

    /// <summary>The sprite shown last, or null.</summary>
    public UISprite? Sprite => _sprite;

    /// <summary>The texture the material samples now, or null.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>Shows <paramref name="sprite"/> (null clears the texture). Copies its pixels only when the sprite changed.</summary>
    public void ApplySprite(UISprite? sprite)
    {
        if (Runtime is null || OwnMaterial() is not { } material || ReferenceEquals(sprite, _sprite))
        {
            return;
        }

        _sprite = sprite;
        if (sprite is null)
        {
            material.MainTexture = null;
            return;
        }

        material.MainTexture = Copy(sprite);
    }

    protected override void OnDestroyed()
    {
        _material = null;
        _texture = null;
        _sprite = null;
    }

    private Texture2D Copy(UISprite sprite)
    {
        UIRect rect = sprite.Rect;
        int width = Math.Max(1, (int)rect.Width), height = Math.Max(1, (int)rect.Height);
        if (_texture is null)
        {
            _texture = new Texture2D(width, height);
        }
        else if (_texture.Width != width || _texture.Height != height)
        {
            _texture.Resize(width, height);
        }

        // Sprite rectangles count from the atlas's bottom, its rows from the top; texture rows go from the bottom.
        UITexture atlas = sprite.Texture;
        for (int y = 0; y < height; y++)
        {
            int row = atlas.Height - 1 - ((int)rect.Y + y);
            for (int x = 0; x < width; x++)
            {
                UIColor c = atlas.GetPixel((int)rect.X + x, row);
                _texture.SetPixel(x, y, Color32.FromColor(new Color(c.R, c.G, c.B, c.A)));
            }
        }

        _texture.Name = sprite.Name;
        _texture.Apply();
        return _texture;
    }

    private Material? OwnMaterial() => _material ??= SceneObject.GetComponent<MeshRenderer>()?.Material;
}
