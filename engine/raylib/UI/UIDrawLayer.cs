using Raylib_cs;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases of a canvas set over whatever the layers before it drew: it updates the screen facts from the
/// window, rebuilds each canvas (layout and meshes only where something changed), then draws each canvas's triangles
/// from vertex buffers kept on the GPU (<see cref="UICanvasMesh"/>), refilled only when something drawn changed.
/// Graphics that share a texture and clip and do not overlap others in between are drawn together
/// (<see cref="UIBatchOrder"/>), so a list of rows costs a few draw calls, not one per graphic; masks clip with the
/// scissor. Allocates nothing per frame once the textures and buffers exist.
/// </summary>
public sealed class UIDrawLayer : IDrawLayer, IDisposable
{
    private readonly UICanvasSet _canvases;
    private readonly UIScreen _screen;
    private readonly UIRaylibTextures _textures = new();
    private readonly Dictionary<UICanvas, UICanvasMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<UICanvas> _drawn = new();
    private readonly Action<bool, UIRect> _setScissor;
    private long _frame;
    private bool _scissorOn;
    private UIRect _scissor;

    /// <summary>Makes a layer drawing <paramref name="canvases"/>; <paramref name="screen"/> (default <see cref="UIScreen.Main"/>) follows the window's size.</summary>
    public UIDrawLayer(UICanvasSet canvases, UIScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(canvases);
        _canvases = canvases;
        _screen = screen ?? UIScreen.Main;
        _setScissor = SetScissor;
    }

    /// <summary>The display this layer presents (0, the window, unless set): only canvases that target it are drawn.</summary>
    public int Display { get; set; }

    /// <summary>Triangles drawn in the last frame (for measurements).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Draw calls issued in the last frame (for measurements).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Times a canvas's vertex buffers were refilled since the layer was made (for tests and measurements).</summary>
    public long BufferRefills { get; private set; }

    /// <inheritdoc/>
    public void Draw()
    {
        _screen.SetSize(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
        _canvases.RebuildAll();
        _frame++;
        TrianglesDrawn = 0;
        DrawCalls = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            IReadOnlyList<UICanvas> canvases = _canvases.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].TargetDisplay == Display)
                {
                    DrawCanvas(canvases[i]);
                }
            }
        }
        finally
        {
            SetScissor(false, default);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        FreeUndrawn();
    }

    /// <summary>Frees the uploaded textures and vertex buffers. Call before the window closes.</summary>
    public void Dispose()
    {
        foreach (UICanvasMesh mesh in _meshes.Values)
        {
            mesh.Dispose();
        }

        _meshes.Clear();
        _textures.Dispose();
    }

    private void DrawCanvas(UICanvas canvas)
    {
        if (!_meshes.TryGetValue(canvas, out UICanvasMesh? mesh))
        {
            mesh = new UICanvasMesh(_textures);
            _meshes.Add(canvas, mesh);
        }

        long refills = mesh.Refills;
        mesh.Update(canvas, _screen.Height);
        BufferRefills += mesh.Refills - refills;
        mesh.DrawnFrame = _frame;
        mesh.Draw(_setScissor);
        TrianglesDrawn += mesh.Triangles;
        DrawCalls += mesh.DrawCalls;
    }

    /// <summary>Frees the buffers of canvases that were not drawn this frame (destroyed or disabled); they are refilled if they come back.</summary>
    private void FreeUndrawn()
    {
        if (_meshes.Count <= _canvases.Canvases.Count)
        {
            return;
        }

        foreach (KeyValuePair<UICanvas, UICanvasMesh> pair in _meshes)
        {
            if (pair.Value.DrawnFrame != _frame)
            {
                _drawn.Add(pair.Key);
            }
        }

        for (int i = 0; i < _drawn.Count; i++)
        {
            _meshes.Remove(_drawn[i], out UICanvasMesh? mesh);
            mesh?.Dispose();
        }

        _drawn.Clear();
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
