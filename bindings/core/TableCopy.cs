using System.Text.Json;

namespace Wirelace;

/// <summary>Copies a table through its file form, as the engine copies an asset: the copy is unbound and shares nothing.</summary>
internal static class TableCopy
{
    private static readonly JsonSerializerOptions Options = new();

    public static Table Of(Table source)
    {
        byte[] data = JsonSerializer.SerializeToUtf8Bytes(source, Options);
        return JsonSerializer.Deserialize<Table>(data, Options)!;
    }
}
