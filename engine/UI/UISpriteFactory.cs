using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Makes the sprites the windows need from code, white so that images tint them: rounded panels and bar fills
/// (sliced), circles, rings, the joystick's base and stick, and a few icons. Edges are anti-aliased from a distance
/// field. Runs once at start-up (a few milliseconds).
/// </summary>
public static class UISpriteFactory
{
    /// <summary>Names of the made sprites.</summary>
    public const string Panel = "panel";

    /// <summary>A sliced rounded outline.</summary>
    public const string PanelOutline = "panel-outline";

    /// <summary>A small sliced rounded bar.</summary>
    public const string Bar = "bar";

    /// <summary>A filled disc.</summary>
    public const string Circle = "circle";

    /// <summary>A thin ring.</summary>
    public const string Ring = "ring";

    /// <summary>The joystick's base.</summary>
    public const string JoystickBase = "joystick-base";

    /// <summary>The joystick's stick.</summary>
    public const string JoystickStick = "joystick-stick";

    /// <summary>A left-pointing arrow.</summary>
    public const string ArrowLeft = "icon-arrow-left";

    /// <summary>A right-pointing arrow.</summary>
    public const string ArrowRight = "icon-arrow-right";

    /// <summary>A tick.</summary>
    public const string Check = "icon-check";

    /// <summary>A cross.</summary>
    public const string Cross = "icon-cross";

    /// <summary>A plain white square.</summary>
    public const string White = "white";

    /// <summary>Makes every sprite into a new library.</summary>
    public static UISpriteLibrary CreateDefault()
    {
        var library = new UISpriteLibrary();
        library.Add(Make(Panel, 64, 64, new Vector4(20), p => RoundedBox(p, new Vector2(32), new Vector2(31), 16f)));
        library.Add(Make(PanelOutline, 64, 64, new Vector4(20), p => MathF.Abs(RoundedBox(p, new Vector2(32), new Vector2(29), 14f)) - 2f));
        library.Add(Make(Bar, 16, 16, new Vector4(6), p => RoundedBox(p, new Vector2(8), new Vector2(7.5f), 5f)));
        library.Add(Make(Circle, 128, 128, default, p => Vector2.Distance(p, new Vector2(64)) - 63f));
        library.Add(Make(Ring, 128, 128, default, p => MathF.Abs(Vector2.Distance(p, new Vector2(64)) - 58f) - 5f));
        library.Add(Make(JoystickBase, 256, 256, default, p => MathF.Abs(Vector2.Distance(p, new Vector2(128)) - 120f) - 6f, p => Vector2.Distance(p, new Vector2(128)) < 118f ? 0.25f : 0f));
        library.Add(Make(JoystickStick, 128, 128, default, p => Vector2.Distance(p, new Vector2(64)) - 62f));
        library.Add(Make(ArrowLeft, 64, 64, default, p => Chevron(new Vector2(64f - p.X, p.Y))));
        library.Add(Make(ArrowRight, 64, 64, default, Chevron));
        library.Add(Make(Check, 64, 64, default, p => MathF.Min(Segment(p, new(14, 34), new(27, 20)), Segment(p, new(27, 20), new(51, 46))) - 5f));
        library.Add(Make(Cross, 64, 64, default, p => MathF.Min(Segment(p, new(16, 16), new(48, 48)), Segment(p, new(16, 48), new(48, 16))) - 5f));
        library.Add(Make(White, 4, 4, new Vector4(1), _ => -1f));
        return library;
    }

    private static UISprite Make(string name, int width, int height, Vector4 border, Func<Vector2, float> distance, Func<Vector2, float>? innerAlpha = null)
    {
        var texture = new UITexture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Sample at the pixel's centre, y measured upwards to match the sprite's space.
                var p = new Vector2(x + 0.5f, height - y - 0.5f);
                float alpha = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (innerAlpha is not null)
                {
                    alpha = MathF.Max(alpha, innerAlpha(p));
                }

                texture.SetPixel(x, y, new UIColor(1f, 1f, 1f, alpha));
            }
        }

        texture.Apply();
        return UISprite.FromTexture(name, texture, border);
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length();
    }

    private static float Chevron(Vector2 p) => MathF.Min(Segment(p, new(22, 12), new(44, 32)), Segment(p, new(44, 32), new(22, 52))) - 6f;
}
