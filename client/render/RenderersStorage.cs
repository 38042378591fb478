using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>
/// The renderers of a character or object that tints, stencil ids and outlines act on. An authored list is used as
/// it is; an empty one is collected once from the object and its active descendants, in hierarchy order, leaving out
/// renderers whose object's layer is in the ignore mask.
/// </summary>
public sealed class RenderersStorage : SceneComponent
{
    [Authored]
    private int _ignoreMask;

    [Authored]
    private List<Renderer> _renderers = new();

    private bool _collected;

    /// <summary>Layers whose renderers a collected list leaves out.</summary>
    public int IgnoreMask
    {
        get => _ignoreMask;
        set => _ignoreMask = value;
    }

    /// <summary>The renderers; collected on wake-up (or on first read before it) when none were authored.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            EnsureCollected();
            return _renderers;
        }
    }

    /// <summary>Authors the list (a template builder's call); an empty list is collected on wake-up instead.</summary>
    public void SetRenderers(IEnumerable<Renderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        _renderers = new List<Renderer>(renderers);
        _collected = false;
    }

    /// <inheritdoc />
    protected override void OnWake() => EnsureCollected();

    private void EnsureCollected()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        if (_renderers.Count > 0)
        {
            return;
        }

        CollectRenderers();
    }

    private void CollectRenderers()
    {
        var found = new List<Renderer>();
        SceneObject.GetComponentsInChildren(false, found);
        for (int i = 0; i < found.Count; i++)
        {
            if ((_ignoreMask & (1 << found[i].Layer)) == 0)
            {
                _renderers.Add(found[i]);
            }
        }
    }
}
