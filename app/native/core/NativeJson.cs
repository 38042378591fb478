using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvane.App.Native.Core;

/// <summary>How native results and records are read and written: names match regardless of case, enumerations as numbers or names.</summary>
internal static class NativeJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true) },
    };

    /// <summary>Writes records with enumerations as numbers and members named as declared.</summary>
    public static readonly JsonSerializerOptions WriteOptions = new()
    {
        IncludeFields = true,
    };
}
