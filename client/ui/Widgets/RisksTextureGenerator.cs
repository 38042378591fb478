using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// Draws the tick marks over a health or mana bar: one dark mark per step of the maximum, none at the maximum. The
/// marks' width follows the rectangle's, so a change of its size (the first layout of a bar made before it was laid
/// out, for one) draws them again.
/// </summary>
public sealed class RisksTextureGenerator : SceneComponent, IUIRectangleSizeChanged
{
    public const int TextureHeight = 50;

    public int Resolution = 300;

    public int TargetResolution = 300;

    [Authored]
    private int _health = 9000;

    [Authored]
    private int _step = 200;

    [Authored]
    private int _riskWidth = 2;

    [Authored]
    private float _riskHeight = 0.6f;

    [Authored]
    private UIImage? _image;

    [NotAuthored]
    private UITexture? _texture2D;

    public UIImage? Image { get => _image ??= SceneObject.GetComponent<UIImage>(); set => _image = value; }

    public UITexture? Texture => _texture2D;

    /// <summary>The number of marks the last generation drew.</summary>
    public int Marks { get; private set; }

    public void SetRisks(int value, int step)
    {
        _health = value;
        _step = step;
        Generate(step);
    }

    public void OnRectangleSizeChanged()
    {
        if (_texture2D is not null)
        {
            Generate(_step);
        }
    }

    private void Generate(int step)
    {
        if (step <= 0 || _health <= 0)
        {
            return;
        }

        float t = Math.Clamp(step / (float)_health, 0f, 1f);
        int n = (_health - 1) / step;
        int width = 10;
        if (n > 0)
        {
            width = n;
            while (width < TargetResolution)
            {
                width *= 2;
            }
        }

        Resolution = width;
        int spacing = (int)MathF.Ceiling(width * t);
        var texture = new UITexture("risks", width, TextureHeight);
        float rectWidth = Image?.Rectangle.Rect.Width ?? width;
        int w = Math.Max(1, (int)MathF.Round(width / Math.Max(1f, rectWidth) * _riskWidth, MidpointRounding.ToEven));
        int y = (int)MathF.Round((1f - _riskHeight) * TextureHeight, MidpointRounding.ToEven);
        int h = (int)(_riskHeight * TextureHeight);
        var black = new UIColor(0f, 0f, 0f, 1f);
        for (int k = 1; k <= n; k++)
        {
            int x = (k * spacing) - 1 - (int)MathF.Floor(w * 0.5f);
            int blockWidth = x + w > width - 1 ? width - 1 - x : w;
            for (int px = Math.Max(0, x); px < x + blockWidth; px++)
            {
                for (int py = y; py < Math.Min(TextureHeight, y + h); py++)
                {
                    texture.SetPixel(px, py, black);
                }
            }
        }

        Marks = n;
        _texture2D = texture;
        if (Image is { } image)
        {
            image.Sprite = new UISprite("risks", texture, new UIRect(0f, 0f, width, TextureHeight), default, 100f, new Vector2(0.5f));
        }
    }
}
