/*
 * Turns JSON descriptions and GLSL text into Shader objects. Load answers from its cache or reads
 * the description and hands it to Parse, which gathers the queue, the property defaults and,
 * through ReadPass, each pass with its sources and state template. State settings funnel through
 * ReadValue, which reduces numbers, switches and names to one StateValue form, so a pass can mix
 * constants with values that depend on the material. The helpers signal bad input by throwing, and
 * Load turns the expected parsing failures into one exception type that names the description.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Loads shaders from the assets folder: a description file "shaders/&lt;file&gt;.shader.json" names the shader, the
/// default values of its properties, its render queue and its passes; each pass names its GLSL 330 vertex and fragment
/// files (beside the description), its tag, its keywords and its render state. A state number is a constant, an
/// enumeration name ("SrcAlpha", "LessEqual", "Replace") or a material property name starting with '_' whose float
/// value is read per material. Loaded shaders are kept by file name. Loading blocks on the file system.
/// </summary>
public sealed class ShaderLibrary
{
    /// <summary>The folder of the shader files inside the assets folder.</summary>
    public const string Folder = "shaders";

    private readonly Resources _resources;
    /// <summary>
    /// Keyed by the exact file argument given to Load, not by the shader's own name, and
    /// case-sensitive: "Lit" and "lit" are separate entries.
    /// </summary>
    private readonly Dictionary<string, Shader> _loaded = new(StringComparer.Ordinal);

    public ShaderLibrary(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
    }

    /// <summary>
    /// The shader described by "shaders/<paramref name="file"/>.shader.json" (loaded on first request). Throws
    /// <see cref="InvalidDataException"/> naming the file when it or a source it names is missing or malformed.
    /// </summary>
    public Shader Load(string file)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(file);
        if (_loaded.TryGetValue(file, out Shader? shader))
        {
            return shader;
        }

        string path = $"{Folder}/{file}.shader.json";
        if (!_resources.TryReadText(path, out string? json))
        {
            throw new InvalidDataException($"Shader file '{path}' is missing from the assets folder.");
        }

        try
        {
            // Nothing is cached until parsing succeeds, so a failed load leaves no entry and the
            // next request reads the files again.
            shader = Parse(path, json);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            // These types cover broken JSON, a missing required key, a value of the wrong JSON
            // kind and a number that does not fit. The InvalidDataException from ReadSource is not
            // among them, so it reaches the caller unwrapped, still naming the missing source
            // file.
            throw new InvalidDataException($"Shader file '{path}' is malformed: {e.Message}", e);
        }

        _loaded.Add(file, shader);
        return shader;
    }

    /// <summary>
    /// Builds the shader completely before the JSON document is disposed. JsonElements become
    /// unusable after that, so only strings, numbers and objects built from them may go into the
    /// result. "name" and "passes" are required; "queue" and "properties" may be absent.
    /// </summary>
    private Shader Parse(string path, string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        JsonElement root = document.RootElement;
        string name = root.GetProperty("name").GetString() ?? throw new FormatException("'name' must be a text.");
        int queue = root.TryGetProperty("queue", out JsonElement q) ? ParseQueue(q) : RenderQueue.Geometry;
        var defaults = new PropertyBag();
        if (root.TryGetProperty("properties", out JsonElement properties))
        {
            foreach (JsonProperty property in properties.EnumerateObject())
            {
                ReadDefault(defaults, property);
            }
        }

        var passes = new List<ShaderPass>();
        // File order is kept and matters: the Shader constructor numbers the passes by position,
        // and FindPass returns the first one with a matching tag.
        foreach (JsonElement pass in root.GetProperty("passes").EnumerateArray())
        {
            passes.Add(ReadPass(path, pass));
        }

        if (passes.Count == 0)
        {
            throw new FormatException("a shader needs at least one pass.");
        }

        return new Shader(name, passes, defaults, queue);
    }

    /// <summary>
    /// Accepts a whole number as it stands, without a range check, or one of five case-sensitive
    /// names. Offsets such as "Geometry+1" are rejected as unknown. JSON null reaches the null arm,
    /// while a boolean, array or object makes GetString throw InvalidOperationException, which Load
    /// reports as malformed.
    /// </summary>
    private static int ParseQueue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => value.GetInt32(),
        _ => value.GetString() switch
        {
            "Background" => RenderQueue.Background,
            "Geometry" => RenderQueue.Geometry,
            "AlphaTest" => RenderQueue.AlphaTest,
            "Transparent" => RenderQueue.Transparent,
            "Overlay" => RenderQueue.Overlay,
            string other => throw new FormatException($"unknown render queue '{other}'."),
            null => throw new FormatException("'queue' must be a number or a queue name."),
        },
    };

    private static void ReadDefault(PropertyBag defaults, JsonProperty property)
    {
        int id = ShaderProperty.Id(property.Name);
        JsonElement value = property.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                defaults.SetFloat(id, value.GetSingle());
                break;
            case JsonValueKind.Array:
                Span<float> v = stackalloc float[4];
                int n = 0;
                foreach (JsonElement c in value.EnumerateArray())
                {
                    if (n == 4)
                    {
                        throw new FormatException($"property '{property.Name}' has more than 4 components.");
                    }

                    v[n++] = c.GetSingle();
                }

                // A missing fourth component depends on the count: [1, 0.5, 0.2] becomes (1, 0.5,
                // 0.2, 1), so a three-part colour is opaque, while a two-part value gets w = 0.
                defaults.SetVector(id, new Vector4(v[0], v[1], v[2], n == 4 ? v[3] : (n == 3 ? 1f : 0f)));
                break;
            case JsonValueKind.String when value.GetString() == "white":
                // A texture property whose default is the backend's white texture: no texture set.
                defaults.SetTexture(id, null);
                break;
            default:
                throw new FormatException($"property '{property.Name}' must be a number, a vector or \"white\".");
        }
    }

    private ShaderPass ReadPass(string path, JsonElement pass)
    {
        string tag = pass.GetProperty("tag").GetString() ?? throw new FormatException("a pass tag must be a text.");
        string vertexFile = pass.GetProperty("vertex").GetString() ?? throw new FormatException("'vertex' must be a file name.");
        string fragmentFile = pass.GetProperty("fragment").GetString() ?? throw new FormatException("'fragment' must be a file name.");
        var keywords = new List<string>();
        if (pass.TryGetProperty("keywords", out JsonElement k))
        {
            foreach (JsonElement keyword in k.EnumerateArray())
            {
                keywords.Add(keyword.GetString() ?? throw new FormatException("a keyword must be a text."));
            }
        }

        // The vertex source is read before the fragment source, so when both are missing the error
        // names the vertex file.
        return new ShaderPass(new PassTag(tag), vertexFile, ReadSource(path, vertexFile), fragmentFile, ReadSource(path, fragmentFile), ReadState(pass), keywords);
    }

    /// <summary>
    /// Source names are resolved against the shader folder and need their extension, since none is
    /// added here. The shaderPath argument serves only the error message.
    /// </summary>
    private string ReadSource(string shaderPath, string file)
    {
        string path = $"{Folder}/{file}";
        if (!_resources.TryReadText(path, out string? source))
        {
            throw new InvalidDataException($"Shader source '{path}' named by '{shaderPath}' is missing from the assets folder.");
        }

        return source;
    }

    /// <summary>
    /// Starts from the template's own defaults and overwrites only what the pass names. Blending is
    /// switched on only by an array; another kind of "blend" value, such as the text "Off", is
    /// passed over and leaves the default.
    /// </summary>
    private static PassStateTemplate ReadState(JsonElement pass)
    {
        var state = new PassStateTemplate();
        if (pass.TryGetProperty("blend", out JsonElement blend) && blend.ValueKind == JsonValueKind.Array)
        {
            var factors = new List<StateValue>();
            foreach (JsonElement f in blend.EnumerateArray())
            {
                factors.Add(ReadValue(f, typeof(BlendFactor)));
            }

            if (factors.Count is not (2 or 4))
            {
                throw new FormatException("'blend' takes 2 factors (colour and alpha alike) or 4.");
            }

            state.BlendEnabled = true;
            state.SourceColor = factors[0];
            state.DestinationColor = factors[1];
            // With two factors alpha reuses the colour pair: ["SrcAlpha", "OneMinusSrcAlpha"]
            // gives source alpha SrcAlpha and destination alpha OneMinusSrcAlpha.
            state.SourceAlpha = factors.Count == 4 ? factors[2] : factors[0];
            state.DestinationAlpha = factors.Count == 4 ? factors[3] : factors[1];
        }

        ReadOptional(pass, "blendOp", typeof(BlendOperation), ref state.BlendOperation);
        ReadOptional(pass, "zTest", typeof(CompareFunction), ref state.DepthTest);
        ReadOptional(pass, "zWrite", null, ref state.DepthWrite);
        ReadOptional(pass, "cull", typeof(CullMode), ref state.Cull);
        if (pass.TryGetProperty("stencil", out JsonElement stencil))
        {
            // The presence of a "stencil" object is what enables the test, even when it is empty;
            // its absent keys keep the template's values.
            state.StencilEnabled = true;
            ReadOptional(stencil, "ref", null, ref state.StencilReference);
            ReadOptional(stencil, "readMask", null, ref state.StencilReadMask);
            ReadOptional(stencil, "writeMask", null, ref state.StencilWriteMask);
            ReadOptional(stencil, "comp", typeof(CompareFunction), ref state.StencilCompare);
            ReadOptional(stencil, "pass", typeof(StencilOperation), ref state.StencilPass);
            ReadOptional(stencil, "fail", typeof(StencilOperation), ref state.StencilFail);
            ReadOptional(stencil, "zFail", typeof(StencilOperation), ref state.StencilDepthFail);
        }

        return state;
    }

    /// <summary>
    /// Leaves the value untouched when the key is absent, which is how template defaults survive. A
    /// null enumType marks a setting without named constants.
    /// </summary>
    private static void ReadOptional(JsonElement owner, string key, Type? enumType, ref StateValue value)
    {
        if (owner.TryGetProperty(key, out JsonElement element))
        {
            value = ReadValue(element, enumType);
        }
    }

    private static StateValue ReadValue(JsonElement element, Type? enumType)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                return element.GetSingle();
            case JsonValueKind.True:
                return 1f;
            case JsonValueKind.False:
                return 0f;
            case JsonValueKind.String:
                string text = element.GetString()!;
                // The underscore is tested before the names, so such text is taken as a property
                // and is never reported as an unknown name.
                if (text.StartsWith('_'))
                {
                    return StateValue.FromProperty(ShaderProperty.Id(text), 0f);
                }

                // Works without an enumeration, as "zWrite" needs. For "cull", "Off" gives 0,
                // which equals CullMode.Off.
                if (text is "On" or "Off")
                {
                    return text == "On" ? 1f : 0f;
                }

                if (enumType is not null && Enum.TryParse(enumType, text, ignoreCase: false, out object? parsed))
                {
                    // The enumeration's number is stored, so "SrcAlpha" becomes 5 and "LessEqual"
                    // 4, the same numbers a material property would carry. Names must match in
                    // case.
                    return Convert.ToInt32(parsed, CultureInfo.InvariantCulture);
                }

                throw new FormatException($"'{text}' is not a value of {enumType?.Name ?? "this setting"}.");
            default:
                throw new FormatException($"a state value must be a number, a name or a property, was {element.ValueKind}.");
        }
    }
}
