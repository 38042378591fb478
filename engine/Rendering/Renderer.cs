using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Draws something of its object with its materials, one per sub-mesh slot. The first read of <see cref="Material"/>
/// or <see cref="Materials"/> gives this renderer its own copies of the shared materials (later reads return the same
/// copies), so values written through them never reach the shared materials or other renderers. The object's layer
/// decides which cameras draw it.
/// </summary>
public abstract class Renderer : SceneComponent
{
    private Material?[] _materials = Array.Empty<Material?>();
    private bool[] _owned = Array.Empty<bool>();

    /// <summary>Whether the renderer draws into shadow maps.</summary>
    public bool CastShadows = true;

    /// <summary>Whether shadows fall on it (shaders read it as a keyword-free float "_ReceiveShadows").</summary>
    public bool ReceiveShadows = true;

    /// <summary>Bits matched against a draw's rendering-layer mask.</summary>
    public uint RenderingLayerMask = 1;

    /// <summary>The materials as assigned, without making copies.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = new bool[value.Length];
        }
    }

    /// <summary>The first material as assigned, without making a copy; setting it replaces slot 0.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _owned = new bool[1];
            }

            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first access; null when it has none.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? OwnAt(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials (made on first access); a new array each call.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = OwnAt(i);
            }

            return result;
        }
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>The world-space box around what the renderer draws.</summary>
    public Bounds Bounds => LocalBounds.Transform(LocalToWorldMatrix);

    /// <summary>The box in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Where the drawn mesh is placed; the object's transform unless the renderer builds its mesh in world space.</summary>
    public virtual Matrix4x4 LocalToWorldMatrix => Transform.LocalToWorldMatrix;

    /// <summary>The layer of the renderer's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The material of slot <paramref name="index"/> as the draw uses it (own copy if made, else shared). Allocates nothing.</summary>
    public Material? GetDrawMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    /// <summary>The mesh the renderer draws, or null when it draws nothing now.</summary>
    public abstract Mesh? GetDrawMesh();

    /// <inheritdoc />
    protected override void OnEnabled() => Runtime?.Rendering.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Runtime?.Rendering.Remove(this);

    /// <summary>The renderer's own material copies go with it.</summary>
    protected override void OnDestroyed()
    {
        for (int i = 0; i < _materials.Length; i++)
        {
            if (_owned[i])
            {
                _materials[i]?.Destroy();
            }
        }
    }

    private Material? OwnAt(int index)
    {
        Material? shared = _materials[index];
        if (shared is not null && !_owned[index])
        {
            _materials[index] = new Material(shared) { Name = shared.Name + " (Instance)" };
            _owned[index] = true;
        }

        return _materials[index];
    }
}
