/*
 * Turns a table into JSON and back. Reading parses the whole value into a document, checks each
 * object and array as it descends, and fills record builders that recurse from record to
 * declaration to collection items. Checks that need the complete set of prototypes wait for the
 * builder's final build step, which also gives items their slots. Writing walks the finished
 * records the same way, nesting each item inside its collection. Both directions depend on
 * declaration order, because a record keeps its values in one array per kind and nothing else
 * links a value to its declaration.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wirelace;

/// <summary>
/// The file form of a <see cref="Table"/>, also what an asset copy writes and reads back:
/// <code>
/// { "properties": [ declaration, ... ], "schemas": [ { "properties": [ ... ] }, ... ] }
/// declaration: { "path": "lobby-window/player-name", "kind": "String", "value": "Player" }
///              { "path": "lobby-window/event/battle", "kind": "Event" }
///              { "path": "lobby-window/heroes", "kind": "Collection", "schema": 0, "items": [ { "properties": [ ... ] } ] }
/// </code>
/// Kinds are the names of <see cref="PropertyType"/>; "value" is optional (false, 0, 0.0, ""); a float that is not
/// finite is written as the text "NaN", "Infinity" or "-Infinity". Unknown members, unknown kinds, values of the wrong
/// type and everything <see cref="TableBuilder"/> refuses make the read fail with <see cref="InvalidDataException"/>
/// naming where.
/// </summary>
public sealed class TableJsonConverter : JsonConverter<Table>
{
    /// <inheritdoc />
    public override Table Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using JsonDocument document = JsonDocument.ParseValue(ref reader);
        // The table must be finished before the document is disposed on return. Nothing in it
        // refers back to the document, since the readers copy out strings, numbers and booleans.
        return ReadTable(document.RootElement);
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, Table value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        writer.WriteStartObject();
        // The root's properties go straight into the outer object, beside "schemas", instead of
        // into a record object of their own; ReadTable reads them from the same place.
        WriteProperties(writer, value, value._root);
        writer.WriteStartArray("schemas");
        // Prototypes are written in index order because a collection names its prototype by
        // position alone.
        foreach (TableNode schema in value._schemas)
        {
            WriteRecord(writer, value, schema);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>Reads a table from its file form (see the type's remarks).</summary>
    public static Table ReadTable(JsonElement element)
    {
        RequireObject(element, "table", "properties", "schemas");
        var builder = new TableBuilder();
        // The root is read first although its collections may name prototypes not yet read. That
        // works because an index is only stored here and is resolved in Build.
        ReadRecordInto(builder.Root, element, "table");
        if (element.TryGetProperty("schemas", out JsonElement schemas))
        {
            RequireArray(schemas, "table.schemas");
            int i = 0;
            foreach (JsonElement schema in schemas.EnumerateArray())
            {
                // The position becomes part of the error path, so a bad second prototype is
                // reported under table.schemas[1].
                string where = $"table.schemas[{i++}]";
                RequireObject(schema, where, "properties");
                var record = new RecordBuilder();
                ReadRecordInto(record, schema, where);
                builder.AddSchema(record);
            }
        }

        // Only now are all prototypes known, so Build can refuse a schema index out of range or an
        // item whose shape differs from its prototype's.
        return builder.Build();
    }

    /// <summary>
    /// Appends the declarations of one record to the builder in file order. A record without
    /// "properties" is valid and stays empty.
    /// </summary>
    private static void ReadRecordInto(RecordBuilder record, JsonElement element, string where)
    {
        if (!element.TryGetProperty("properties", out JsonElement properties))
        {
            return;
        }

        RequireArray(properties, where + ".properties");
        int i = 0;
        foreach (JsonElement declaration in properties.EnumerateArray())
        {
            string at = $"{where}.properties[{i++}]";
            // Errors from nested items already start with this declaration's path, for example
            // table.properties[2].items[0].properties[1] inside table.properties[2], and pass
            // through unchanged. Other InvalidDataException messages get the path put in front,
            // with the first exception kept as the inner one.
            try
            {
                ReadDeclaration(record, declaration, at);
            }
            catch (InvalidDataException exception) when (!exception.Message.StartsWith(at, StringComparison.Ordinal))
            {
                throw new InvalidDataException($"{at}: {exception.Message}", exception);
            }
        }
    }

    private static void ReadDeclaration(RecordBuilder record, JsonElement declaration, string at)
    {
        RequireObject(declaration, at, "path", "kind", "value", "schema", "items");
        string path = declaration.TryGetProperty("path", out JsonElement pathElement) && pathElement.ValueKind == JsonValueKind.String
            ? pathElement.GetString()!
            : throw new InvalidDataException($"{at}: \"path\" must be a text.");
        // Enum.TryParse also accepts numeric text, so "3" could pass IsDefined as a member's
        // number; the digit test refuses it. Empty text already fails TryParse, so the [0] lookup
        // is not reached with it.
        if (!declaration.TryGetProperty("kind", out JsonElement kindElement) || kindElement.ValueKind != JsonValueKind.String
            || !Enum.TryParse(kindElement.GetString(), ignoreCase: false, out PropertyType kind) || !Enum.IsDefined(kind)
            || char.IsDigit(kindElement.GetString()![0]))
        {
            // A missing "kind" leaves a default element, on which GetRawText would throw
            // InvalidOperationException, hence the separate "(none)" text.
            throw new InvalidDataException($"{at}: the property '{path}' has an unknown kind {(kindElement.ValueKind == JsonValueKind.Undefined ? "(none)" : kindElement.GetRawText())}; expected Event, Boolean, Integer, Float, String or Collection.");
        }

        // An explicit null counts as a value here, so it reaches the typed readers and is refused
        // instead of giving the default.
        bool hasValue = declaration.TryGetProperty("value", out JsonElement value);
        if (kind != PropertyType.Collection && (declaration.TryGetProperty("schema", out _) || declaration.TryGetProperty("items", out _)))
        {
            throw new InvalidDataException($"{at}: only a collection has \"schema\" and \"items\".");
        }

        switch (kind)
        {
            case PropertyType.Event:
                if (hasValue)
                {
                    throw new InvalidDataException($"{at}: the event '{path}' has no value.");
                }

                record.Event(path);
                break;
            case PropertyType.Boolean:
                record.Boolean(path, hasValue && ReadBoolean(value, at));
                break;
            case PropertyType.Integer:
                record.Integer(path, hasValue ? ReadInteger(value, at) : 0);
                break;
            case PropertyType.Float:
                record.Float(path, hasValue ? ReadFloat(value, at) : 0f);
                break;
            case PropertyType.String:
                record.String(path, hasValue ? ReadString(value, at) : string.Empty);
                break;
            case PropertyType.Collection:
                if (hasValue)
                {
                    throw new InvalidDataException($"{at}: the collection '{path}' has \"items\", not a value.");
                }

                // The index is checked here only for being a 32-bit integer; -1 gets through and
                // is refused by Build.
                record.Collection(path, ReadSchemaIndex(declaration, at), ReadItems(declaration, at));
                break;
        }
    }

    private static int ReadSchemaIndex(JsonElement declaration, string at)
    {
        // The kind is tested before TryGetInt32, which throws InvalidOperationException on
        // anything but a number. Fractions such as 1.5 and values beyond 32 bits return false and
        // end in the same error.
        if (!declaration.TryGetProperty("schema", out JsonElement schema) || schema.ValueKind != JsonValueKind.Number || !schema.TryGetInt32(out int index))
        {
            throw new InvalidDataException($"{at}: a collection needs \"schema\", the index of its item prototype.");
        }

        return index;
    }

    /// <summary>
    /// Reads the items as detached records, recursing through ReadRecordInto when an item has
    /// collections of its own. Missing "items" gives an empty collection.
    /// </summary>
    private static List<RecordBuilder> ReadItems(JsonElement declaration, string at)
    {
        var items = new List<RecordBuilder>();
        if (!declaration.TryGetProperty("items", out JsonElement elements))
        {
            return items;
        }

        RequireArray(elements, at + ".items");
        int k = 0;
        foreach (JsonElement item in elements.EnumerateArray())
        {
            string where = $"{at}.items[{k++}]";
            RequireObject(item, where, "properties");
            var record = new RecordBuilder();
            ReadRecordInto(record, item, where);
            items.Add(record);
        }

        return items;
    }

    private static bool ReadBoolean(JsonElement value, string at) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"{at}: the value must be true or false."),
    };

    private static int ReadInteger(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int result)
            ? result
            : throw new InvalidDataException($"{at}: the value must be a 32-bit integer.");

    private static float ReadFloat(JsonElement value, string at)
    {
        // A number too large for a float, such as 1e39, can parse as infinity; the finite test
        // sends it to the error below, so infinity comes only from its text form.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float number) && float.IsFinite(number))
        {
            return number;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            // The match is exact and case-sensitive: "nan" or "1.5" as text falls through to the
            // error.
            switch (value.GetString())
            {
                case "NaN":
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }

        throw new InvalidDataException($"{at}: the value must be a number.");
    }

    private static string ReadString(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new InvalidDataException($"{at}: the value must be a text.");

    private static void RequireArray(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{where} must be an array.");
        }
    }

    /// <summary>
    /// Refuses members outside the allowed names, compared case-sensitively, so a misspelt "Value"
    /// fails instead of silently giving the default. It does not demand that a member be present;
    /// callers decide that.
    /// </summary>
    private static void RequireObject(JsonElement element, string where, params string[] allowed)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where} must be an object.");
        }

        foreach (JsonProperty member in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, member.Name) < 0)
            {
                throw new InvalidDataException($"{where}: unknown member \"{member.Name}\".");
            }
        }
    }

    /// <summary>
    /// Writes a prototype or an item as its own object. It and WriteProperties call each other, so
    /// nested collections are written to their full depth.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter writer, Table table, TableNode record)
    {
        writer.WriteStartObject();
        WriteProperties(writer, table, record);
        writer.WriteEndObject();
    }

    private static void WriteProperties(Utf8JsonWriter writer, Table table, TableNode record)
    {
        writer.WriteStartArray("properties");
        // One running position per kind. For String, Integer, String the values come from
        // _strings[0], _integers[0] and _strings[1], matching how the builder packs them.
        Span<int> counters = stackalloc int[6];
        foreach (TableNode.PropertyKeyInternal declaration in record._properties)
        {
            writer.WriteStartObject();
            writer.WriteString("path", declaration.Id);
            writer.WriteString("kind", declaration.Type.ToString());
            // The counter advances for each declaration, even for an event, which has no value to
            // fetch. The bound keeps a type outside 0..5 from indexing past the span.
            int index = (uint)declaration.Type < 6 ? counters[(int)declaration.Type]++ : 0;
            switch (declaration.Type)
            {
                case PropertyType.Boolean:
                    writer.WriteBoolean("value", record._booleans[index]._value);
                    break;
                case PropertyType.Integer:
                    writer.WriteNumber("value", record._integers[index]._value);
                    break;
                case PropertyType.Float:
                    WriteFloat(writer, record._floats[index]._value);
                    break;
                case PropertyType.String:
                    writer.WriteString("value", record._strings[index]._value);
                    break;
                case PropertyType.Collection:
                    TableNode.Collection collection = record._collections[index];
                    writer.WriteNumber("schema", collection._schemaIndex);
                    writer.WriteStartArray("items");
                    // Items are written inline in item order and their slot numbers are dropped.
                    // Two flat items in slots 4 and 1 of a table's only collection come back in
                    // slots 0 and 1.
                    foreach (int slot in collection._itemIndices)
                    {
                        WriteRecord(writer, table, (TableNode)table.GetData(slot)!);
                    }

                    writer.WriteEndArray();
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // WriteNumber throws on NaN and the infinities, which JSON numbers cannot express, so
        // those go out as the texts ReadFloat accepts.
        if (float.IsFinite(value))
        {
            writer.WriteNumber("value", value);
        }
        else
        {
            // NaN is tested first because NaN > 0 is false and would otherwise be written as
            // "-Infinity".
            writer.WriteString("value", float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }
}
