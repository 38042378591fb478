/*
 * Builds the mesh of a filled image, where the fill amount decides how much of the sprite appears.
 * BuildFilled, reached from OnPopulateMesh, handles the empty and full cases itself and sends the
 * rest to BuildLinear or BuildRadial according to the fill method. The linear path crops one axis
 * of the quad; the radial path works in a unit square, with angles in degrees until they are
 * scaled to radians, and maps points to positions and UVs as it adds vertices. Fill settings are
 * read from the fields of the other half of the class, whose setter keeps the amount within 0 to
 * 1.
 */
using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>Filled images: linear cuts and radial fans.</summary>
public partial class UIImage
{
    /// <summary>Below this amount a filled image draws nothing.</summary>
    public const float MinimumFillAmount = 0.001f;

    private void BuildFilled(UIMesh mesh, UISprite sprite, uint color)
    {
        float amount = _fillAmount;
        if (amount < MinimumFillAmount)
        {
            return;
        }

        UIRect r = GetDrawingRect(sprite, _preserveAspect);
        Vector4 uv = sprite.OuterUv;
        // A full fill looks the same for any method, so one plain quad replaces the cut or fan.
        if (amount >= 1f)
        {
            BuildQuad(mesh, r, uv, color);
            return;
        }

        switch (_fillMethod)
        {
            case UIFillMethod.Horizontal:
            case UIFillMethod.Vertical:
                BuildLinear(mesh, r, uv, amount, color);
                break;
            default:
                BuildRadial(mesh, r, uv, amount, color);
                break;
        }
    }

    private void BuildLinear(UIMesh mesh, UIRect r, Vector4 uv, float amount, uint color)
    {
        float xMin = r.XMin, yMin = r.YMin, xMax = r.XMax, yMax = r.YMax;
        float uMin = uv.X, vMin = uv.Y, uMax = uv.Z, vMax = uv.W;
        // Origin 1 keeps the right or top part; any other value keeps the left or bottom.
        bool fromEnd = _fillOrigin == 1;
        if (_fillMethod == UIFillMethod.Horizontal)
        {
            // Positions and UVs are cut by the same fraction, so the sprite is cropped rather than
            // squeezed.
            Cut(ref xMin, ref xMax, amount, fromEnd);
            Cut(ref uMin, ref uMax, amount, fromEnd);
        }
        else
        {
            Cut(ref yMin, ref yMax, amount, fromEnd);
            Cut(ref vMin, ref vMax, amount, fromEnd);
        }

        mesh.AddQuad(new Vector2(xMin, yMin), new Vector2(xMax, yMax), new Vector2(uMin, vMin), new Vector2(uMax, vMax), color);
    }

    /// <summary>
    /// Moves one end of the range: 10 to 110 at 0.25 becomes 10 to 35, or 85 to 110 from the end.
    /// </summary>
    private static void Cut(ref float min, ref float max, float amount, bool fromEnd)
    {
        if (fromEnd)
        {
            min = max - ((max - min) * amount);
        }
        else
        {
            max = min + ((max - min) * amount);
        }
    }

    /// <summary>
    /// A fan around the fill's centre (a corner, an edge's middle or the centre, in the unit square of the
    /// rectangle) from the start direction through the swept angle: the start point, every corner passed, the end point.
    /// </summary>
    private void BuildRadial(UIMesh mesh, UIRect r, Vector4 uv, float amount, uint color)
    {
        // The mask wraps any integer into 0 to 3, so 5 acts as 1 and -1 as 3.
        int origin = _fillOrigin & 3;
        Vector2 centre;
        float clockwiseStart;
        float total;
        switch (_fillMethod)
        {
            case UIFillMethod.Radial90:
                centre = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                clockwiseStart = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                total = 90f;
                break;
            case UIFillMethod.Radial180:
                centre = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                clockwiseStart = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => -90f };
                total = 180f;
                break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                clockwiseStart = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                total = 360f;
                break;
        }

        const float ToRadians = MathF.PI / 180f;
        float sweep = total * amount * ToRadians;
        float direction = _fillClockwise ? -1f : 1f;
        // Both directions cover the same arc from opposite ends: Radial90 at origin 0 runs from 90
        // down to 0 clockwise, or from 0 up to 90 otherwise.
        float start = (_fillClockwise ? clockwiseStart : clockwiseStart - total) * ToRadians;

        int centreIndex = AddUnitVertex(mesh, r, uv, centre, color);
        int previous = AddUnitVertex(mesh, r, uv, RayToEdge(centre, start), color);

        // Corners strictly inside the sweep, in sweep order (at most four).
        Span<float> cornerAngles = stackalloc float[4];
        Span<int> cornerIds = stackalloc int[4];
        int corners = 0;
        for (int c = 0; c < 4; c++)
        {
            Vector2 corner = Corner(c);
            Vector2 d = corner - centre;
            // A Radial90 centre is itself a corner, which has no direction to measure.
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }

            // Angle travelled from the start to this corner. The remainder keeps its dividend's
            // sign, so negatives gain a full turn. For a clockwise Radial360 from -90 degrees, the
            // corner at 135 gives -225, then 135.
            float relative = ((MathF.Atan2(d.Y, d.X) - start) * direction) % (2f * MathF.PI);
            if (relative < 0f)
            {
                relative += 2f * MathF.PI;
            }

            // Corners at either end of the sweep are left out, since the start and end points
            // already cover them and would form empty triangles.
            if (relative > 1e-4f && relative < sweep - 1e-4f)
            {
                int at = corners++;
                // Insertion sort by angle; corners are visited in fixed order, but the fan needs
                // them in sweep order.
                while (at > 0 && cornerAngles[at - 1] > relative)
                {
                    cornerAngles[at] = cornerAngles[at - 1];
                    cornerIds[at] = cornerIds[at - 1];
                    at--;
                }

                cornerAngles[at] = relative;
                cornerIds[at] = c;
            }
        }

        for (int i = 0; i < corners; i++)
        {
            int next = AddUnitVertex(mesh, r, uv, Corner(cornerIds[i]), color);
            AddFanTriangle(mesh, centreIndex, previous, next);
            previous = next;
        }

        int last = AddUnitVertex(mesh, r, uv, RayToEdge(centre, start + (direction * sweep)), color);
        AddFanTriangle(mesh, centreIndex, previous, last);
    }

    private void AddFanTriangle(UIMesh mesh, int centre, int a, int b)
    {
        // Keep one winding whatever the fill direction.
        if (_fillClockwise)
        {
            mesh.AddTriangle(centre, a, b);
        }
        else
        {
            // Points swept the other way arrive in reverse, so swapping them restores the winding.
            mesh.AddTriangle(centre, b, a);
        }
    }

    private static Vector2 Corner(int c) => c switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };

    /// <summary>
    /// Takes the nearest side of the unit square hit along the ray: from (0.5, 0.5) at angle 0, t
    /// is 0.5 and the point is (1, 0.5).
    /// </summary>
    private static Vector2 RayToEdge(Vector2 from, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.PositiveInfinity;
        const float Eps = 1e-6f;
        // Components within Eps count as zero. The cosine of 90 degrees can round to a tiny
        // negative, which from x = 0 would give t = 0 and collapse the point onto the centre.
        if (d.X > Eps)
        {
            t = MathF.Min(t, (1f - from.X) / d.X);
        }
        else if (d.X < -Eps)
        {
            t = MathF.Min(t, -from.X / d.X);
        }

        if (d.Y > Eps)
        {
            t = MathF.Min(t, (1f - from.Y) / d.Y);
        }
        else if (d.Y < -Eps)
        {
            t = MathF.Min(t, -from.Y / d.Y);
        }

        Vector2 p = from + (d * (float.IsFinite(t) ? t : 0f));
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// Maps a unit point to the rectangle and UV range alike, and returns the index the triangles
    /// use. Angles stretch with the rectangle, so 45 degrees from a corner follows its diagonal.
    /// </summary>
    private static int AddUnitVertex(UIMesh mesh, UIRect r, Vector4 uv, Vector2 unit, uint color) =>
        mesh.AddVertex(
            new Vector2(r.X + (unit.X * r.Width), r.Y + (unit.Y * r.Height)),
            new Vector2(uv.X + (unit.X * (uv.Z - uv.X)), uv.Y + (unit.Y * (uv.W - uv.Y))),
            color);
}
