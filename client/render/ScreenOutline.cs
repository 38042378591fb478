using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>
/// An object's screen outline: its renderers write the outline bit into the stencil, carry the outline colour and
/// switch their "KorScreenOutline" pass on and off. A new object starts without outline.
/// </summary>
public sealed class ScreenOutline : SceneComponent
{
    public const string PassName = "KorScreenOutline";

    private static readonly PassTag Pass = new(PassName);

    [Authored]
    private RenderersStorage? _renderersStorage;

    [Authored]
    private Color _color = Color.White;

    // Runtime state that starts on, so waking always switches the pass off: a new object starts without outline.
    private bool _isActive = true;

    /// <summary>The renderers to outline; the storage on the same object when none is authored.</summary>
    public RenderersStorage? RenderersStorage
    {
        get => _renderersStorage;
        set => _renderersStorage = value;
    }

    /// <summary>Whether the outline pass is on.</summary>
    public bool IsActive => _isActive;

    /// <summary>Sets "_ScreenOutlineColor" on every renderer's own material.</summary>
    public void SetColor(Color color)
    {
        _color = color;
        IReadOnlyList<Renderer>? renderers = Renderers();
        if (renderers is null)
        {
            return;
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Material?.SetColor(ShaderUniforms.ScreenOutlineColorId, color);
        }
    }

    /// <summary>Switches the outline pass on every renderer's material; nothing happens when the state is already <paramref name="isActive"/>.</summary>
    public void SetActive(bool isActive)
    {
        if (isActive == _isActive)
        {
            return;
        }

        _isActive = isActive;
        IReadOnlyList<Renderer>? renderers = Renderers();
        if (renderers is null)
        {
            return;
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Material?.SetShaderPassEnabled(Pass, isActive);
        }
    }

    /// <inheritdoc />
    protected override void OnWake()
    {
        IReadOnlyList<Renderer>? renderers = Renderers();
        if (renderers is not null)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                StencilUtils.SetFlags(renderers[i].Material, StencilFlags.ScreenOutlineMask);
            }
        }

        SetColor(_color);
        SetActive(false);
    }

    private IReadOnlyList<Renderer>? Renderers()
    {
        if (SceneObject.IsMissing(_renderersStorage))
        {
            _renderersStorage = SceneObject.GetComponent<RenderersStorage>();
        }

        return _renderersStorage?.Renderers;
    }
}
