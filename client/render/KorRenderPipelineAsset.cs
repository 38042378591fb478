using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>
/// The settings the game's pipeline is made from: shadow map size and reach, camera target samples, the layers of
/// silhouetted and outlined objects, the screen outline's width, smoothness and blending, and whether it is drawn.
/// A new asset has the defaults below; the shipped one is <see cref="ShippedPath"/> in the assets folder.
/// </summary>
public sealed class KorRenderPipelineAsset : RenderPipelineAsset
{
    /// <summary>The shipped settings inside the assets folder.</summary>
    public const string ShippedPath = "render/kor-render-pipeline.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Width and height of the square shadow map in texels.</summary>
    public int ShadowSize { get; init; } = (int)Render.ShadowSize._1024;

    /// <summary>Maximum shadow distance handed to culling.</summary>
    public float ShadowDistance { get; init; } = 100f;

    /// <summary>Sample count of the camera target.</summary>
    public int Msaa { get; init; } = (int)Render.Msaa.Disable;

    /// <summary>Layer mask of the characters that get silhouettes.</summary>
    public int SilhouetteLayers { get; init; }

    /// <summary>Layer mask of the objects that take part in the screen outline.</summary>
    public int ScreenOutlineLayers { get; init; }

    /// <summary>Written to the global shader float "_ScreenOutlineWidth" (pixels of the camera target).</summary>
    public float ScreenOutlineWidth { get; init; }

    /// <summary>Written, as a float, to the global shader float "_ScreenOutlinePow".</summary>
    public int ScreenOutlineSmoothness { get; init; }

    /// <summary>Blending of the screen-outline group.</summary>
    public KorRenderBlendMode BlendMode { get; init; } = KorRenderBlendMode.AlphaBlend;

    /// <summary>Whether the screen-outline group is drawn.</summary>
    public bool ShowScreenOutline { get; init; } = true;

    /// <inheritdoc />
    public override RenderPipeline CreatePipeline() => new KorRenderPipeline(this);

    /// <summary>The mask with the bit of every layer in <paramref name="layers"/> set.</summary>
    public static int MaskOf(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), $"Layer {layer} does not exist; layers are 0 to 31.");
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>
    /// Reads settings from JSON: the property names are the settings' names, layers are lists of layer numbers, the
    /// enumerations are given by name or value. Missing properties keep the defaults. Throws
    /// <see cref="InvalidDataException"/> naming <paramref name="source"/> and the fault for a malformed document.
    /// </summary>
    public static KorRenderPipelineAsset Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        SettingsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<SettingsFile>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Render pipeline settings '{source}' are malformed: {e.Message}", e);
        }

        if (file is null)
        {
            throw new InvalidDataException($"Render pipeline settings '{source}' are empty.");
        }

        var defaults = new KorRenderPipelineAsset();
        try
        {
            return new KorRenderPipelineAsset
            {
                ShadowSize = file.ShadowSize is null ? defaults.ShadowSize : (int)ParseEnum<ShadowSize>(file.ShadowSize.Value, "ShadowSize"),
                ShadowDistance = file.ShadowDistance is { } distance && distance > 0f && float.IsFinite(distance)
                    ? distance
                    : file.ShadowDistance is null ? defaults.ShadowDistance : throw new FormatException("ShadowDistance must be a positive number."),
                Msaa = file.Msaa is null ? defaults.Msaa : (int)ParseEnum<Msaa>(file.Msaa.Value, "Msaa"),
                SilhouetteLayers = file.SilhouetteLayers is null ? 0 : MaskOf(file.SilhouetteLayers),
                ScreenOutlineLayers = file.ScreenOutlineLayers is null ? 0 : MaskOf(file.ScreenOutlineLayers),
                ScreenOutlineWidth = file.ScreenOutlineWidth is { } width && width >= 0f && float.IsFinite(width)
                    ? width
                    : file.ScreenOutlineWidth is null ? 0f : throw new FormatException("ScreenOutlineWidth must be zero or more."),
                ScreenOutlineSmoothness = file.ScreenOutlineSmoothness is >= 0 or null ? file.ScreenOutlineSmoothness ?? 0 : throw new FormatException("ScreenOutlineSmoothness must be zero or more."),
                BlendMode = file.BlendMode is null ? defaults.BlendMode : ParseEnum<KorRenderBlendMode>(file.BlendMode.Value, "BlendMode"),
                ShowScreenOutline = file.ShowScreenOutline ?? defaults.ShowScreenOutline,
            };
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"Render pipeline settings '{source}' are malformed: {e.Message}", e);
        }
    }

    /// <summary>The shipped settings (<see cref="ShippedPath"/>); throws <see cref="InvalidDataException"/> when missing or malformed.</summary>
    public static KorRenderPipelineAsset LoadShipped(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.TryReadText(ShippedPath, out string? json))
        {
            throw new InvalidDataException($"Render pipeline settings '{ShippedPath}' are missing from the assets folder.");
        }

        return Parse(json, ShippedPath);
    }

    private static T ParseEnum<T>(JsonElement value, string name)
        where T : struct, Enum
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && Enum.IsDefined(typeof(T), number))
        {
            return (T)Enum.ToObject(typeof(T), number);
        }

        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), ignoreCase: false, out T parsed) && Enum.IsDefined(parsed))
        {
            return parsed;
        }

        throw new FormatException($"{name} '{value}' is not one of {string.Join(", ", Enum.GetNames<T>())}.");
    }

    private sealed class SettingsFile
    {
        public JsonElement? ShadowSize { get; set; }

        public float? ShadowDistance { get; set; }

        public JsonElement? Msaa { get; set; }

        public int[]? SilhouetteLayers { get; set; }

        public int[]? ScreenOutlineLayers { get; set; }

        public float? ScreenOutlineWidth { get; set; }

        public int? ScreenOutlineSmoothness { get; set; }

        public JsonElement? BlendMode { get; set; }

        public bool? ShowScreenOutline { get; set; }
    }
}
