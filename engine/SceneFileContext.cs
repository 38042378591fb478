using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tolvane.Engine;

/// <summary>
/// What a field reader sees while a scene file is read: the file's objects by path and the default conversion of
/// JSON values. Valid only during the read.
/// </summary>
/// <remarks>
/// Value forms of <see cref="ReadValue"/>: booleans; integers and floating-point numbers (range checked); strings;
/// enums by member name or number; <see cref="Vector2"/>, <see cref="Vector3"/>, <see cref="Vector4"/> as arrays of
/// numbers; <see cref="Quaternion"/> as [x, y, z] Euler degrees or [x, y, z, w]; arrays and lists of any of these;
/// references to a <see cref="SceneObject"/>, a <see cref="Transform"/> or a component (by class or interface) of
/// the same file as <c>{"ref": "Root/Child"}</c> (a path of object names from the file's roots; a component
/// reference takes the first matching component of that object) or null; <see cref="AuthoredDataAttribute"/> types
/// as objects of their authored members by name, each read by these rules; any other type through System.Text.Json
/// with public fields included.
/// </remarks>
public sealed class SceneFileContext
{
    private static readonly JsonSerializerOptions PlainDataOptions = new() { IncludeFields = true };

    private readonly List<SceneObject> _roots;

    internal SceneFileContext(string fileName, List<SceneObject> roots)
    {
        FileName = fileName;
        _roots = roots;
    }

    /// <summary>The name of the file being read (for messages).</summary>
    public string FileName { get; }

    internal string Location { get; set; } = string.Empty;

    /// <summary>The object of the file at a path of names ("Root/Child"), first match at each step; null when none.</summary>
    public SceneObject? FindObject(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < _roots.Count; i++)
        {
            if (string.Equals(_roots[i].Name, rootName, StringComparison.Ordinal))
            {
                return slash < 0 ? _roots[i] : _roots[i].FindChild(path[(slash + 1)..]);
            }
        }

        return null;
    }

    /// <summary>Converts <paramref name="value"/> to <paramref name="type"/> (see the type's remarks); <see cref="InvalidDataException"/> when it does not fit.</summary>
    public object? ReadValue(JsonElement value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return value.ValueKind == JsonValueKind.Null ? null : ReadValue(value, nullable);
        }

        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad(value, "a boolean"),
            };
        }

        if (type == typeof(string))
        {
            return value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null => null,
                _ => throw Bad(value, "a string"),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(value, type);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(value, type);
        }

        if (type == typeof(Vector2))
        {
            Span<float> v = stackalloc float[2];
            ReadFloats(value, v, "an array of 2 numbers");
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            Span<float> v = stackalloc float[3];
            ReadFloats(value, v, "an array of 3 numbers");
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            Span<float> v = stackalloc float[4];
            ReadFloats(value, v, "an array of 4 numbers");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(value);
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Bad(value, "an array");
            }

            var array = Array.CreateInstance(element, value.GetArrayLength());
            int index = 0;
            foreach (JsonElement item in value.EnumerateArray())
            {
                array.SetValue(ReadValue(item, element), index++);
            }

            return array;
        }

        if (AuthoredMembers.IsList(type))
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Bad(value, "an array");
            }

            Type element = type.GetGenericArguments()[0];
            IList list = AuthoredMembers.NewList(type, value.GetArrayLength());
            foreach (JsonElement item in value.EnumerateArray())
            {
                list.Add(ReadValue(item, element));
            }

            return list;
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(SceneComponent).IsAssignableFrom(type) || type.IsInterface)
        {
            return ReadReference(value, type);
        }

        if (AuthoredData.IsAuthoredData(type))
        {
            return AuthoredData.Read(value, type, this);
        }

        try
        {
            return value.Deserialize(type, PlainDataOptions);
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new InvalidDataException($"{FileName}: {Location}: {exception.Message}", exception);
        }
    }

    /// <summary>Reads a position/scale array of 3 numbers.</summary>
    internal Vector3 ReadVector3(JsonElement value) => (Vector3)ReadValue(value, typeof(Vector3))!;

    /// <summary>Reads a rotation: 3 numbers (Euler degrees) or 4 (x, y, z, w).</summary>
    internal Quaternion ReadRotation(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4)
        {
            Span<float> q = stackalloc float[4];
            ReadFloats(value, q, "an array of 4 numbers");
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            if (rotation.LengthSquared() < 1e-8f)
            {
                throw Bad(value, "a non-zero quaternion");
            }

            return Quaternion.Normalize(rotation);
        }

        Span<float> e = stackalloc float[3];
        ReadFloats(value, e, "an array of 3 Euler angles or 4 quaternion components");
        return Orientation.Euler(e[0], e[1], e[2]);
    }

    internal InvalidDataException Bad(JsonElement value, string expected) =>
        new($"{FileName}: {Location}: expected {expected}, found {Describe(value)}.");

    private static string Describe(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private void ReadFloats(JsonElement value, Span<float> destination, string expected)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != destination.Length)
        {
            throw Bad(value, expected);
        }

        int index = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float number) || !float.IsFinite(number))
            {
                throw Bad(value, expected);
            }

            destination[index++] = number;
        }
    }

    private object ReadNumber(JsonElement value, Type type)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Bad(value, "a number");
        }

        try
        {
            if (type == typeof(float))
            {
                return value.TryGetSingle(out float single) && float.IsFinite(single) ? single : throw Bad(value, "a finite number");
            }

            if (type == typeof(double))
            {
                return value.GetDouble();
            }

            if (type == typeof(decimal))
            {
                return value.GetDecimal();
            }

            if (!value.TryGetInt64(out long whole))
            {
                if (type == typeof(ulong) && value.TryGetUInt64(out ulong big))
                {
                    return big;
                }

                throw Bad(value, $"a whole number for {type.Name}");
            }

            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Bad(value, $"a number in the range of {type.Name}");
        }
        catch (InvalidCastException)
        {
            throw Bad(value, $"a value of {type.Name}");
        }
    }

    private object ReadEnum(JsonElement value, Type type)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, ignoreCase: false, out object? parsed))
            {
                return parsed;
            }

            throw Bad(value, $"a member of {type.Name}");
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number))
        {
            return Enum.ToObject(type, number);
        }

        throw Bad(value, $"a member of {type.Name}");
    }

    private object? ReadReference(JsonElement value, Type type)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out JsonElement pathElement) || pathElement.ValueKind != JsonValueKind.String)
        {
            throw Bad(value, "a reference {\"ref\": \"Root/Child\"} or null");
        }

        string path = pathElement.GetString()!;
        SceneObject target = FindObject(path) ?? throw new InvalidDataException($"{FileName}: {Location}: no object at '{path}'.");
        if (type == typeof(SceneObject))
        {
            return target;
        }

        if (type == typeof(Transform))
        {
            return target.Transform;
        }

        List<SceneComponent> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]))
            {
                return components[i];
            }
        }

        throw new InvalidDataException($"{FileName}: {Location}: object '{path}' has no {type.Name}.");
    }
}
