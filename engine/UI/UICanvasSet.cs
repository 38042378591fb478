using System.Runtime.CompilerServices;

namespace Tolvane.Engine.UI;

/// <summary>
/// The enabled canvases of one runtime, kept in sort order (lower first; equal orders by enabling order). The
/// window draws them in this order and the event system hits them in the reverse. Main thread only.
/// </summary>
public sealed class UICanvasSet
{
    private static readonly ConditionalWeakTable<EngineRuntime, UICanvasSet> Sets = new();

    private readonly List<UICanvas> _canvases = new();
    private bool _orderDirty;

    /// <summary>The canvases in draw order. Re-sorted on read after a sort order changed; allocates nothing then.</summary>
    public IReadOnlyList<UICanvas> Canvases
    {
        get
        {
            if (_orderDirty)
            {
                Sort();
            }

            return _canvases;
        }
    }

    /// <summary>The set of <paramref name="runtime"/>, made on first use.</summary>
    public static UICanvasSet For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Sets.GetValue(runtime, static _ => new UICanvasSet());
    }

    /// <summary>Rebuilds every canvas (layout where invalid, dirty meshes), in draw order.</summary>
    public void RebuildAll()
    {
        IReadOnlyList<UICanvas> canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].Rebuild();
        }
    }

    internal static UICanvasSet? Find(UICanvas canvas) =>
        canvas.Runtime is { } runtime && Sets.TryGetValue(runtime, out UICanvasSet? set) ? set : null;

    internal void Add(UICanvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Remove(UICanvas canvas) => _canvases.Remove(canvas);

    internal void MarkOrderDirty() => _orderDirty = true;

    private void Sort()
    {
        _orderDirty = false;

        // Insertion sort: stable for equal orders and allocation-free; the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            UICanvas item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > item.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }
}
