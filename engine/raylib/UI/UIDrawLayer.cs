using System.Numerics;
using Raylib_cs;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases of a canvas set over whatever the layers before it drew: it updates the screen facts from the
/// window, rebuilds each canvas (layout and meshes only where something changed), then streams every graphic's
/// triangles through the batch, tinted and faded, clipped by their masks with the scissor. Graphics that share a
/// texture and clip and do not overlap others in between are sent together (<see cref="UIBatchOrder"/>), so a
/// list of rows costs a few draw calls, not one per graphic. Allocates nothing per frame once the textures are uploaded.
/// </summary>
public sealed class UIDrawLayer : IDrawLayer, IDisposable
{
    private readonly UICanvasSet _canvases;
    private readonly UIScreen _screen;
    private readonly UIRaylibTextures _textures = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UICanvas, UIBatchOrder> _orders = new();
    private bool _scissorOn;
    private UIRect _scissor;

    /// <summary>Makes a layer drawing <paramref name="canvases"/>; <paramref name="screen"/> (default <see cref="UIScreen.Main"/>) follows the window's size.</summary>
    public UIDrawLayer(UICanvasSet canvases, UIScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(canvases);
        _canvases = canvases;
        _screen = screen ?? UIScreen.Main;
    }

    /// <summary>Triangles drawn in the last frame (for measurements).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <inheritdoc/>
    public void Draw()
    {
        _screen.SetSize(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
        _canvases.RebuildAll();
        TrianglesDrawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            IReadOnlyList<UICanvas> canvases = _canvases.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                DrawCanvas(canvases[i]);
            }
        }
        finally
        {
            SetScissor(false, default);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Frees the uploaded textures. Call before the window closes.</summary>
    public void Dispose()
    {
        _textures.Dispose();
        _orders.Clear();
    }

    private void DrawCanvas(UICanvas canvas)
    {
        float scale = canvas.ScaleFactor;
        float height = _screen.Height;
        IReadOnlyList<UIRectangle> elements = canvas.Elements;
        if (!_orders.TryGetValue(canvas, out UIBatchOrder? batchOrder))
        {
            batchOrder = new UIBatchOrder(_textures);
            _orders.Add(canvas, batchOrder);
        }

        ReadOnlySpan<int> order = batchOrder.Get(canvas);
        for (int o = 0; o < order.Length; o++)
        {
            int index = order[o];
            UIRectangle element = elements[index];
            UIGraphic? graphic = element.Graphic;
            if (graphic is null || !graphic.Enabled || graphic.Mesh.IndexCount == 0 || element.GroupAlpha <= 0f)
            {
                continue;
            }

            if (element.HasClip)
            {
                // Graphics wholly outside their mask (rows scrolled away) never reach the batch.
                UIRect clip = element.ClipRect;
                if (clip.Width <= 0f || clip.Height <= 0f || !UIBatchOrder.Overlap(clip, batchOrder.BoundsOf(index)))
                {
                    continue;
                }

                SetScissor(true, new UIRect(clip.X * scale, clip.Y * scale, clip.Width * scale, clip.Height * scale));
            }
            else
            {
                SetScissor(false, default);
            }

            UIColor tint = graphic.CurrentTint * (graphic.Material?.Tint ?? UIColor.White);
            var multiply = new Vector4(tint.R, tint.G, tint.B, tint.A * element.GroupAlpha);
            UIMesh mesh = graphic.Mesh;
            IReadOnlyList<UIMeshSegment> segments = mesh.Segments;
            if (segments.Count == 0)
            {
                DrawRange(mesh, 0, mesh.IndexCount, _textures.Resolve(graphic.MainTexture), element, scale, height, multiply);
            }
            else
            {
                for (int s = 0; s < segments.Count; s++)
                {
                    UIMeshSegment segment = segments[s];
                    DrawRange(mesh, segment.FirstIndex, segment.IndexCount, _textures.Resolve(segment.Texture ?? graphic.MainTexture), element, scale, height, multiply);
                }
            }
        }
    }

    private void DrawRange(UIMesh mesh, int first, int count, uint textureId, UIRectangle element, float scale, float screenHeight, Vector4 multiply)
    {
        if (count <= 0)
        {
            return;
        }

        ReadOnlySpan<Vector2> positions = mesh.Positions;
        ReadOnlySpan<Vector2> uvs = mesh.Uvs;
        ReadOnlySpan<uint> colors = mesh.Colors;
        ReadOnlySpan<ushort> indices = mesh.Indices.Slice(first, count);
        Vector2 pivot = element.WorldPivot;
        Vector2 worldScale = element.WorldScale;

        // Batches hold a bounded number of vertices: send the triangles in chunks that fit.
        const int Chunk = 3 * 1024;
        for (int start = 0; start < indices.Length; start += Chunk)
        {
            int end = Math.Min(indices.Length, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);

            // The batch gives a draw whose mode changes the default texture: set ours on both sides of the begin.
            Rlgl.SetTexture(textureId);
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int i = start; i < end; i++)
            {
                int v = indices[i];
                uint c = colors[v];
                Rlgl.Color4ub(
                    (byte)((c & 0xFF) * multiply.X),
                    (byte)(((c >> 8) & 0xFF) * multiply.Y),
                    (byte)(((c >> 16) & 0xFF) * multiply.Z),
                    (byte)((c >> 24) * multiply.W));
                Vector2 uv = uvs[v];
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Vector2 p = (pivot + (worldScale * positions[v])) * scale;
                Rlgl.Vertex2f(p.X, screenHeight - p.Y);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            TrianglesDrawn += (end - start) / 3;
        }
    }

    private void SetScissor(bool on, UIRect pixels)
    {
        if (on == _scissorOn && (!on || pixels == _scissor))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            // The scissor counts from the top-left in whole pixels; round outwards to the pixels the rectangle touches.
            int x = (int)MathF.Floor(pixels.X);
            int top = (int)MathF.Floor(_screen.Height - pixels.YMax);
            int width = (int)MathF.Ceiling(pixels.XMax) - x;
            int height = (int)MathF.Ceiling(_screen.Height - pixels.Y) - top;
            RaylibApi.BeginScissorMode(x, top, Math.Max(0, width), Math.Max(0, height));
        }
        else
        {
            RaylibApi.EndScissorMode();
        }

        _scissorOn = on;
        _scissor = pixels;
    }
}
