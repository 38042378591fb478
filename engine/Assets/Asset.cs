using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvane.Engine.Assets;

/// <summary>
/// An engine asset object: data authored as a JSON file under the assets folder, loaded once and copied at run time
/// when several users each need their own instance (a window works on its own copy of its view-model asset).
/// </summary>
/// <remarks>
/// <para>What is serialized: public read-write properties, and non-public fields marked <see cref="JsonIncludeAttribute"/>,
/// with camel-case names unless a <see cref="JsonPropertyNameAttribute"/> says otherwise. Members a file does not
/// know are refused. A copy is made by writing the original and reading the result, so it holds exactly what the
/// original's serialized members hold at that moment and nothing of its run-time state.</para>
/// <para>Life cycle: load or copy, then <see cref="ISerializationCallbacks.AfterDeserialization"/>, then
/// <see cref="OnEnabled"/>; <see cref="Destroy"/> runs <see cref="OnDisabled"/> and marks the asset destroyed, after which
/// it tests as missing (<see cref="SceneObject.IsMissing(object?)"/>). Loads and copies allocate; main thread only.</para>
/// </remarks>
public abstract class Asset
{
    private static readonly JsonSerializerOptions SerializerOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = false,
    };

    /// <summary>The asset's name; a loaded asset without one is named after its file.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>True while the asset is loaded or copied and not yet destroyed.</summary>
    [JsonIgnore]
    public bool IsEnabled { get; private set; }

    /// <summary>True once <see cref="Destroy"/> has run.</summary>
    [JsonIgnore]
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Reads an asset of type <typeparamref name="T"/> from <paramref name="json"/> and enables it. Throws
    /// <see cref="InvalidDataException"/> naming <paramref name="sourceName"/> when the text is not a valid asset.
    /// </summary>
    public static T Load<T>(string json, string sourceName)
        where T : Asset
    {
        ArgumentNullException.ThrowIfNull(json);
        T asset;
        try
        {
            asset = JsonSerializer.Deserialize<T>(json, SerializerOptions)
                ?? throw new InvalidDataException("the document is empty (null).");
        }
        catch (Exception exception) when (exception is JsonException or InvalidDataException or NotSupportedException or FormatException)
        {
            throw new InvalidDataException($"Asset '{sourceName}' is not a valid {typeof(T).Name}: {exception.Message}", exception);
        }

        if (asset.Name.Length == 0)
        {
            asset.Name = System.IO.Path.GetFileNameWithoutExtension(sourceName);
        }

        asset.Start();
        return asset;
    }

    /// <summary>Reads the asset file at <paramref name="relativePath"/> of <paramref name="resources"/> (see <see cref="Load{T}(string, string)"/>).</summary>
    public static T Load<T>(Resources resources, string relativePath)
        where T : Asset
    {
        ArgumentNullException.ThrowIfNull(resources);
        return Load<T>(resources.ReadText(relativePath), relativePath);
    }

    /// <summary>
    /// A new, enabled copy of <paramref name="original"/> with the same serialized state; the original is unchanged.
    /// Refuses a destroyed original.
    /// </summary>
    public static T Copy<T>(T original)
        where T : Asset
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"The asset '{original.Name}' was destroyed and cannot be copied.");
        }

        (original as ISerializationCallbacks)?.BeforeSerialization();
        Type type = original.GetType();
        byte[] data = JsonSerializer.SerializeToUtf8Bytes(original, type, SerializerOptions);
        var copy = (T)JsonSerializer.Deserialize(data, type, SerializerOptions)!;
        copy.Start();
        return copy;
    }

    /// <summary>Disables and destroys <paramref name="asset"/>; nothing for null or an asset already destroyed.</summary>
    public static void Destroy(Asset? asset)
    {
        if (asset is null || asset.IsDestroyed)
        {
            return;
        }

        asset.IsDestroyed = true;
        if (asset.IsEnabled)
        {
            asset.IsEnabled = false;
            asset.OnDisabled();
        }
    }

    /// <inheritdoc />
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>Runs after a load or copy, once the serialization callback has run.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Runs once when the asset is destroyed.</summary>
    protected virtual void OnDisabled()
    {
    }

    private void Start()
    {
        (this as ISerializationCallbacks)?.AfterDeserialization();
        IsEnabled = true;
        OnEnabled();
    }
}
