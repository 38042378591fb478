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

    /// <summary>A broad ring, for progress drawn around something.</summary>
    public const string ThickRing = "ring-thick";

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

    /// <summary>Squad type icon: two crossed swords (close fighters).</summary>
    public const string SquadSwords = "icon-squad-swords";

    /// <summary>Squad type icon: a drawn bow with its arrow (shooters).</summary>
    public const string SquadBow = "icon-squad-bow";

    /// <summary>Squad type icon: an eight-pointed burst (area damage).</summary>
    public const string SquadBlast = "icon-squad-blast";

    /// <summary>Squad type icon: a shield (heavy fighters that stun).</summary>
    public const string SquadShield = "icon-squad-shield";

    /// <summary>Edge of the square atlas all made sprites share, in pixels.</summary>
    public const int AtlasSize = 1024;

    // Pixels around each sprite in the atlas, filled with the sprite's own edge so filtering never reads a neighbour.
    private const int Gutter = 2;

    /// <summary>
    /// Makes every sprite into a new library. All share one atlas texture, so neighbouring images drawn with them
    /// need no texture switch.
    /// </summary>
    public static UISpriteLibrary CreateDefault()
    {
        var shapes = new List<Shape>
        {
            new(JoystickBase, 256, 256, default, p => MathF.Abs(Vector2.Distance(p, new Vector2(128)) - 120f) - 6f, p => Vector2.Distance(p, new Vector2(128)) < 118f ? 0.25f : 0f),
            new(Circle, 128, 128, default, p => Vector2.Distance(p, new Vector2(64)) - 63f),
            new(Ring, 128, 128, default, p => MathF.Abs(Vector2.Distance(p, new Vector2(64)) - 58f) - 5f),
            new(ThickRing, 128, 128, default, p => MathF.Abs(Vector2.Distance(p, new Vector2(64)) - 52f) - 11f),
            new(JoystickStick, 128, 128, default, p => Vector2.Distance(p, new Vector2(64)) - 62f),
            new(Panel, 64, 64, new Vector4(20), p => RoundedBox(p, new Vector2(32), new Vector2(31), 16f)),
            new(PanelOutline, 64, 64, new Vector4(20), p => MathF.Abs(RoundedBox(p, new Vector2(32), new Vector2(29), 14f)) - 2f),
            new(ArrowLeft, 64, 64, default, p => Chevron(new Vector2(64f - p.X, p.Y))),
            new(ArrowRight, 64, 64, default, Chevron),
            new(Check, 64, 64, default, p => MathF.Min(Segment(p, new(14, 34), new(27, 20)), Segment(p, new(27, 20), new(51, 46))) - 5f),
            new(Cross, 64, 64, default, p => MathF.Min(Segment(p, new(16, 16), new(48, 48)), Segment(p, new(16, 48), new(48, 16))) - 5f),
            new(SquadSwords, 64, 64, default, Swords),
            new(SquadBow, 64, 64, default, Bow),
            new(SquadBlast, 64, 64, default, Blast),
            new(SquadShield, 64, 64, default, Shield),
            new(Bar, 16, 16, new Vector4(6), p => RoundedBox(p, new Vector2(8), new Vector2(7.5f), 5f)),
            new(White, 4, 4, new Vector4(1), _ => -1f),
        };

        var atlas = new UITexture("ui-sprites", AtlasSize, AtlasSize);
        var library = new UISpriteLibrary();

        // Shelf packing, tallest first (the list is in that order): left to right, then a new shelf below.
        int x = 0, y = 0, shelf = 0;
        foreach (Shape shape in shapes)
        {
            int w = shape.Width + (2 * Gutter), h = shape.Height + (2 * Gutter);
            if (x + w > AtlasSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            Draw(atlas, shape, x + Gutter, y + Gutter);
            shelf = Math.Max(shelf, h);

            // Atlas rows run from the top; sprite rectangles count from the bottom.
            var rect = new UIRect(x + Gutter, AtlasSize - (y + Gutter + shape.Height), shape.Width, shape.Height);
            library.Add(new UISprite(shape.Name, atlas, rect, shape.Border));
            x += w;
        }

        atlas.Apply();
        return library;
    }

    private static void Draw(UITexture atlas, Shape shape, int left, int top)
    {
        for (int y = -Gutter; y < shape.Height + Gutter; y++)
        {
            for (int x = -Gutter; x < shape.Width + Gutter; x++)
            {
                // Gutter pixels repeat the nearest edge pixel. Sample at the pixel's centre, y measured upwards.
                int sx = Math.Clamp(x, 0, shape.Width - 1), sy = Math.Clamp(y, 0, shape.Height - 1);
                var p = new Vector2(sx + 0.5f, shape.Height - sy - 0.5f);
                float alpha = Math.Clamp(0.5f - shape.Distance(p), 0f, 1f);
                if (shape.InnerAlpha is not null)
                {
                    alpha = MathF.Max(alpha, shape.InnerAlpha(p));
                }

                atlas.SetPixel(left + x, top + y, new UIColor(1f, 1f, 1f, alpha));
            }
        }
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

    // Two blades crossing in the middle, each with a guard across it near its hilt and a pommel at its end.
    private static float Swords(Vector2 p)
    {
        float blades = MathF.Min(Segment(p, new(14, 14), new(52, 52)) - 3.5f, Segment(p, new(50, 14), new(12, 52)) - 3.5f);
        float guards = MathF.Min(Segment(p, new(13, 29), new(29, 13)), Segment(p, new(35, 13), new(51, 29))) - 3f;
        float pommels = MathF.Min(Vector2.Distance(p, new(10, 10)), Vector2.Distance(p, new(54, 10))) - 5f;
        return MathF.Min(blades, MathF.Min(guards, pommels));
    }

    // A bow bent to the left of its string, and an arrow on the string pointing right.
    private static float Bow(Vector2 p)
    {
        var centre = new Vector2(42, 32);
        float limb = p.X <= centre.X
            ? MathF.Abs(Vector2.Distance(p, centre) - 26f) - 4f
            : MathF.Min(Vector2.Distance(p, new(42, 58)), Vector2.Distance(p, new(42, 6))) - 4f;
        float bowString = Segment(p, new(42, 6), new(42, 58)) - 1.5f;
        float shaft = Segment(p, new(8, 32), new(56, 32)) - 2.5f;
        float head = MathF.Min(Segment(p, new(58, 32), new(48, 41)), Segment(p, new(58, 32), new(48, 23))) - 3f;
        return MathF.Min(MathF.Min(limb, bowString), MathF.Min(shaft, head));
    }

    // A star of eight sharp points around a solid core.
    private static float Blast(Vector2 p)
    {
        Vector2 d = p - new Vector2(32);
        float angle = MathF.Atan2(d.Y, d.X);
        float spikes = MathF.Pow(MathF.Abs(MathF.Cos(4f * angle)), 3f);
        return (d.Length() - (13f + (16f * spikes))) * 0.7f;
    }

    // A flat-topped shield that narrows to a point at the bottom, quartered by a cross cut out of it.
    private static float Shield(Vector2 p)
    {
        float top = RoundedBox(p, new Vector2(32, 45), new Vector2(16, 11), 4f);
        float lens = MathF.Max(Vector2.Distance(p, new(54, 36)) - 38f, Vector2.Distance(p, new(10, 36)) - 38f);
        float body = MathF.Min(top, MathF.Max(lens, p.Y - 36f));
        float cross = MathF.Min(MathF.Abs(p.X - 32f), MathF.Abs(p.Y - 40f)) - 2f;
        return MathF.Max(body, -cross);
    }

    private static float Chevron(Vector2 p) => MathF.Min(Segment(p, new(22, 12), new(44, 32)), Segment(p, new(44, 32), new(22, 52))) - 6f;

    private sealed record Shape(string Name, int Width, int Height, Vector4 Border, Func<Vector2, float> Distance, Func<Vector2, float>? InnerAlpha = null);
}
