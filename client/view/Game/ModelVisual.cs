using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.View;

/// <summary>
/// What a view drives on one pooled model: its pool object, animator and renderers, found once when the model is
/// taken from the pool. Tinting writes "_MaskedColor" on each renderer's own material copy; flat (unlit) parts have no
/// masked tint, so their colour is set instead, and a ground ring shows the same side colour as the body.
/// </summary>
public sealed class ModelVisual
{
    private static readonly int MaskedColorId = ShaderProperty.Id("_MaskedColor");
    private readonly List<Renderer> _renderers = new();
    private readonly List<Material> _materials = new();
    private readonly List<bool> _masked = new();

    /// <summary>Collects the parts of <paramref name="instance"/>, inactive children included.</summary>
    public ModelVisual(PoolObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        Instance = instance;
        Animator = instance.SceneObject.GetComponent<Animator>();
        Outline = instance.SceneObject.GetComponentInChildren<Tolvane.Client.Render.ScreenOutline>(true);
        Silhouette = instance.SceneObject.GetComponentInChildren<Tolvane.Client.Render.Silhouette>(true);
        instance.SceneObject.GetComponentsInChildren(true, _renderers);
        for (int i = 0; i < _renderers.Count; i++)
        {
            Material? material = _renderers[i].Material;
            if (material is null)
            {
                continue;
            }

            _materials.Add(material);
            _masked.Add(material.Shader.Defaults.Has(MaskedColorId));
        }
    }

    /// <summary>The pooled instance.</summary>
    public PoolObject Instance { get; }

    /// <summary>The model's animator, or null.</summary>
    public Animator? Animator { get; }

    /// <summary>The model's screen outline, when its template has one.</summary>
    public Tolvane.Client.Render.ScreenOutline? Outline { get; }

    /// <summary>The model's silhouette behind walls, when its template has one.</summary>
    public Tolvane.Client.Render.Silhouette? Silhouette { get; }

    /// <summary>The model's transform.</summary>
    public Transform Transform => Instance.Transform;

    /// <summary>Whether at least one renderer draws.</summary>
    public bool IsVisible
    {
        get
        {
            for (int i = 0; i < _renderers.Count; i++)
            {
                if (_renderers[i].Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Switches every renderer on or off; the model keeps its place, pose and colour.</summary>
    public void SetVisibility(bool visible)
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Enabled = visible;
        }
    }

    /// <summary>Tints every part with <paramref name="color"/>, and gives the silhouette the same colour.</summary>
    public void SetColor(Color color)
    {
        SetMaskedColor(color);
        Silhouette?.SetColor(color);
    }

    /// <summary>Tints every part with <paramref name="color"/>.</summary>
    public void SetMaskedColor(Color color)
    {
        for (int i = 0; i < _materials.Count; i++)
        {
            Material material = _materials[i];
            if (_masked[i])
            {
                material.SetColor(MaskedColorId, color);
            }
            else
            {
                material.Color = color;
            }
        }
    }

    /// <summary>The masked tint of the first part, for tests and tools; transparent without parts.</summary>
    public Color MaskedColor => _materials.Count == 0
        ? default
        : _masked[0] ? _materials[0].GetColor(MaskedColorId) : _materials[0].Color;
}
