using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>
/// Whether other objects' screen outlines show over this object: a visible one never writes the outline bit, so
/// outlines are drawn across it; otherwise it writes the bit, as an outlined object does, and hides them.
/// </summary>
public sealed class ScreenOutlineVisibility : SceneComponent
{
    [Authored]
    private RenderersStorage? _renderersStorage;

    [Authored]
    private bool _isVisible;

    /// <summary>The renderers; the storage on the same object when none is authored.</summary>
    public RenderersStorage? RenderersStorage
    {
        get => _renderersStorage;
        set => _renderersStorage = value;
    }

    /// <summary>Whether outlines show over this object; setting it while running applies it at once.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set
        {
            _isVisible = value;
            if (IsAwake)
            {
                Apply();
            }
        }
    }

    private bool IsAwake { get; set; }

    /// <inheritdoc />
    protected override void OnWake()
    {
        IsAwake = true;
        Apply();
    }

    private void Apply()
    {
        if (SceneObject.IsMissing(_renderersStorage))
        {
            _renderersStorage = SceneObject.GetComponent<RenderersStorage>();
        }

        IReadOnlyList<Renderer>? renderers = _renderersStorage?.Renderers;
        if (renderers is null)
        {
            return;
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            Material? material = renderers[i].Material;
            if (material is null)
            {
                continue;
            }

            if (_isVisible)
            {
                StencilUtils.DontSetFlags(material, StencilFlags.ScreenOutlineMask);
            }
            else
            {
                StencilUtils.SetFlags(material, StencilFlags.ScreenOutlineMask);
            }
        }
    }
}
