using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A shader with its values: properties by interned id (see <see cref="ShaderProperty"/>), the render queue, the
/// passes switched off by tag, and the enabled keywords. A read of a property the material does not set answers the
/// shader's default. Setters allocate nothing once the property exists. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour, "_Color".</summary>
    public static readonly int ColorId = ShaderProperty.Id("_Color");

    /// <summary>The main texture, "_MainTex".</summary>
    public static readonly int MainTextureId = ShaderProperty.Id("_MainTex");

    private readonly PropertyBag _properties = new();
    private readonly List<int> _disabledPasses = new();
    private int? _renderQueue;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: shader, values, queue, pass switches and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        _properties.CopyFrom(source._properties);
        _disabledPasses.AddRange(source._disabledPasses);
        _renderQueue = source._renderQueue;
        Keywords.CopyFrom(source.Keywords);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>The queue this material draws in; the shader's until set.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? Shader.RenderQueue;
        set => _renderQueue = value;
    }

    /// <summary>The values this material sets itself (not the shader's defaults).</summary>
    public PropertyBag Properties => _properties;

    public KeywordSet Keywords { get; } = new();

    /// <summary>True after <see cref="Destroy"/>: the material tests as missing (<see cref="SceneObject.IsMissing"/>).</summary>
    public bool IsDestroyed { get; private set; }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureId);
        set => SetTexture(MainTextureId, value);
    }

    /// <summary>Whether the material or its shader has a value for <paramref name="id"/>.</summary>
    public bool HasProperty(int id) => _properties.Has(id) || Shader.Defaults.Has(id);

    public bool HasProperty(string name) => HasProperty(ShaderProperty.Id(name));

    public void SetFloat(int id, float value) => _properties.SetFloat(id, value);

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.Id(name), value);

    public void SetInt(int id, int value) => _properties.SetFloat(id, value);

    public void SetVector(int id, Vector4 value) => _properties.SetVector(id, value);

    public void SetColor(int id, Color value) => _properties.SetVector(id, value.ToVector4());

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.Id(name), value);

    public void SetMatrix(int id, in Matrix4x4 value) => _properties.SetMatrix(id, value);

    public void SetTexture(int id, Texture? value) => _properties.SetTexture(id, value);

    public float GetFloat(int id) => TryGetFloatOrDefault(id, out float value) ? value : 0f;

    public float GetFloat(string name) => GetFloat(ShaderProperty.Id(name));

    public int GetInt(int id) => (int)GetFloat(id);

    public Vector4 GetVector(int id) =>
        _properties.TryGetVector(id, out Vector4 value) || Shader.Defaults.TryGetVector(id, out value) ? value : Vector4.Zero;

    public Color GetColor(int id) => Color.FromVector4(GetVector(id));

    public Matrix4x4 GetMatrix(int id) =>
        _properties.TryGetMatrix(id, out Matrix4x4 value) || Shader.Defaults.TryGetMatrix(id, out value) ? value : Matrix4x4.Identity;

    public Texture? GetTexture(int id) =>
        _properties.TryGetTexture(id, out Texture? value) || Shader.Defaults.TryGetTexture(id, out value) ? value : null;

    /// <summary>Switches every pass tagged <paramref name="tag"/> on or off for this material.</summary>
    public void SetShaderPassEnabled(string tag, bool enabled) => SetShaderPassEnabled(new PassTag(tag), enabled);

    public void SetShaderPassEnabled(PassTag tag, bool enabled)
    {
        if (enabled)
        {
            _disabledPasses.Remove(tag.Id);
        }
        else if (!_disabledPasses.Contains(tag.Id))
        {
            _disabledPasses.Add(tag.Id);
        }
    }

    /// <summary>False when the passes tagged <paramref name="tag"/> were switched off.</summary>
    public bool GetShaderPassEnabled(string tag) => GetShaderPassEnabled(new PassTag(tag));

    public bool GetShaderPassEnabled(PassTag tag) => !_disabledPasses.Contains(tag.Id);

    public void EnableKeyword(string keyword) => Keywords.Enable(keyword);

    public void DisableKeyword(string keyword) => Keywords.Disable(keyword);

    public bool IsKeywordEnabled(string keyword) => Keywords.IsEnabled(keyword);

    /// <summary>Marks the material destroyed; code that checks for a missing material skips it from then on.</summary>
    public void Destroy() => IsDestroyed = true;

    public override string ToString() => Name;

    internal bool TryGetFloatOrDefault(int id, out float value) =>
        _properties.TryGetFloat(id, out value) || Shader.Defaults.TryGetFloat(id, out value);
}
