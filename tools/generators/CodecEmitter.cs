using System.Collections.Generic;
using System.Linq;
using Tolvane.Simulation;

namespace Tolvane.Generators;

/// <summary>What the snapshot codecs get from the declaration: the wire enumeration and per-table field access.</summary>
internal static class CodecEmitter
{
    public static string Enumeration(List<ReplicatedTableModel> tables)
    {
        var w = new CodeWriter();
        w.Line("namespace Tolvane.Hosting.Replication;").Line();
        w.Line("/// <summary>The replicated tables of a snapshot; the value is the table's place on the wire (full and delta bodies).</summary>");
        w.Line("internal enum ReplicatedTable").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            if (t.WirePosition > 0)
            {
                w.Line();
            }

            w.Line($"/// <summary>Wire position {t.WirePosition}: {t.Summary}.</summary>");
            w.Line($"{t.Name} = {t.WirePosition},");
        }

        w.Line("}");
        return w.ToString();
    }

    public static string Columns(List<ReplicatedTableModel> tables)
    {
        var w = new CodeWriter("Korframe.Net", "Tolvane.Simulation");
        w.Line("namespace Tolvane.Hosting.Replication;").Line();
        w.Line("internal static partial class SnapshotTables").Line("{");
        w.Line("/// <summary>Number of replicated tables.</summary>");
        w.Line($"public const int Count = {tables.Count};").Line();

        w.Line("/// <summary>The row count of table <paramref name=\"table\"/>.</summary>");
        w.Line("public static ref int RowCount(Snapshot s, ReplicatedTable table)").Line("{");
        RefSwitch(w, tables, "Count", "int");
        w.Line("}").Line();

        w.Line("/// <summary>The row ids of table <paramref name=\"table\"/>.</summary>");
        w.Line("public static ref uint[]? Ids(Snapshot s, ReplicatedTable table)").Line("{");
        RefSwitch(w, tables, "Ids", "uint[]?");
        w.Line("}").Line();

        w.Line("/// <summary>");
        w.Line("/// The fewest bits one row's fields take on the wire (an array field counts its 8-bit count only), used to check a");
        w.Line("/// row count read from the wire before anything is sized for it.");
        w.Line("/// </summary>");
        w.Line("public static int MinFieldBits(ReplicatedTable table) => table switch").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            string sum = t.Fields.Count == 0 ? "0" : string.Join(" + ", t.Fields.Select(static f => f.MinBitsExpression));
            w.Line($"ReplicatedTable.{t.Name} => {sum},");
        }

        w.Line("_ => ThrowBadTable<int>(table),");
        w.Line("};").Line();

        List<ReplicatedTableModel> owned = tables.Where(static t => t.OwnedRowsOnly).ToList();
        w.Line("/// <summary>Whether only the rows of instances the receiving client owns travel for <paramref name=\"table\"/>.</summary>");
        w.Line("public static bool OwnedRowsOnly(ReplicatedTable table) => "
            + (owned.Count == 0 ? "false;" : string.Join(" || ", owned.Select(static t => $"table == ReplicatedTable.{t.Name}")) + ";"));
        w.Line();

        w.Line("/// <summary>Adds every text the rows of <paramref name=\"s\"/> carry to <paramref name=\"map\"/> (a missing one as its stand-in).</summary>");
        w.Line("public static void RegisterStrings(Snapshot s, StringIntMap map)").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            foreach (ReplicatedFieldModel f in t.Fields.Where(static f => f.Codec == WireCodec.Name))
            {
                w.Line($"string?[]? {Camel(t.Name)}{f.Name} = s.{t.Name}{f.Name}Data;");
                w.Line($"for (int r = 0; r < s.{t.Name}Count; r++)").Line("{");
                w.Line($"map.AddString({Camel(t.Name)}{f.Name}![r] ?? FieldCodec.NullName);");
                w.Line("}");
            }
        }

        w.Line("}").Line();

        w.Line("/// <summary>Grows only the data columns of <paramref name=\"table\"/>.</summary>");
        w.Line("public static void ResizeData(Snapshot s, ReplicatedTable table, int size)").Line("{");
        Statements(w, tables, "ThrowBadTable<int>(table);", static (t, f) => $"SerializationMapping.ArrayResize(ref s.{t.Name}{f.Name}Data, size);");
        w.Line("}");
        w.Line("}");
        return w.ToString();
    }

    public static string Fields(List<ReplicatedTableModel> tables)
    {
        var w = new CodeWriter("Korframe.Net", "Tolvane.Simulation");
        w.Line("namespace Tolvane.Hosting.Replication;").Line();
        w.Line("// Row fields on the wire, by table (ids are written by the callers):");
        w.Line("//");
        foreach (ReplicatedTableModel t in tables)
        {
            string fields = string.Join(", ", t.Fields.Select(static f => f.Name + " " + f.WireForm));
            w.Line($"//   {t.WirePosition,2} {t.Name,-29} {fields}");
        }

        w.Line("internal static partial class SnapshotTables").Line("{");
        w.Line("/// <summary>Writes the fields of row <paramref name=\"r\"/>; names must have been registered in the string table.</summary>");
        w.Line("public static void WriteFields(BitPacker p, Snapshot s, ReplicatedTable table, int r)").Line("{");
        Statements(w, tables, "ThrowBadTable<int>(table);", static (t, f) => Write(f, $"s.{t.Name}{f.Name}Data![r]"));
        w.Line("}").Line();

        w.Line("/// <summary>Reads the fields of row <paramref name=\"k\"/> into columns already sized for it.</summary>");
        w.Line("public static void ReadFields(BitUnpacker u, Snapshot s, ReplicatedTable table, int k)").Line("{");
        Statements(w, tables, "ThrowBadTable<int>(table);", static (t, f) => Read(f, $"s.{t.Name}{f.Name}Data![k]"));
        w.Line("}").Line();

        w.Line("/// <summary>");
        w.Line("/// Copies the fields of row <paramref name=\"j\"/> of <paramref name=\"from\"/> into row <paramref name=\"k\"/> of");
        w.Line("/// <paramref name=\"to\"/>; array fields are copied element by element into arrays <paramref name=\"to\"/> owns.");
        w.Line("/// </summary>");
        w.Line("public static void CopyFields(Snapshot to, int k, Snapshot from, ReplicatedTable table, int j)").Line("{");
        Statements(w, tables, "ThrowBadTable<int>(table);", static (t, f) => f.IsArray
            ? $"FieldCodec.CopyArray(ref to.{t.Name}{f.Name}Data![k], from.{t.Name}{f.Name}Data![j]);"
            : $"to.{t.Name}{f.Name}Data![k] = from.{t.Name}{f.Name}Data![j];");
        w.Line("}").Line();

        w.Line("/// <summary>");
        w.Line("/// Whether row <paramref name=\"r\"/> of <paramref name=\"s\"/> differs in any field from row <paramref name=\"j\"/> of");
        w.Line("/// <paramref name=\"b\"/>: integers by value, floats exactly as floats (NaN always differs), vectors and rotations");
        w.Line("/// component by component, names by text, arrays element by element.");
        w.Line("/// </summary>");
        w.Line("public static bool FieldsDiffer(Snapshot s, int r, Snapshot b, ReplicatedTable table, int j)").Line("{");
        w.Line("switch (table)").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            w.Line($"case ReplicatedTable.{t.Name}:");
            string any = t.Fields.Count == 0 ? "false" : string.Join("\n                    || ", t.Fields.Select(f => Differs(f, $"s.{t.Name}{f.Name}Data![r]", $"b.{t.Name}{f.Name}Data![j]")));
            w.Line($"    return {any};");
        }

        w.Line("default:");
        w.Line("    return ThrowBadTable<bool>(table);");
        w.Line("}");
        w.Line("}");
        w.Line("}");
        return w.ToString();
    }

    private static void RefSwitch(CodeWriter w, List<ReplicatedTableModel> tables, string suffix, string type)
    {
        w.Line("switch (table)").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            w.Line($"case ReplicatedTable.{t.Name}: return ref s.{t.Name}{suffix};");
        }

        w.Line($"default: return ref ThrowBadTable<{type}>(table);");
        w.Line("}");
    }

    private static void Statements(CodeWriter w, List<ReplicatedTableModel> tables, string fallback, System.Func<ReplicatedTableModel, ReplicatedFieldModel, string> statement)
    {
        w.Line("switch (table)").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            w.Line($"case ReplicatedTable.{t.Name}:");
            foreach (ReplicatedFieldModel f in t.Fields)
            {
                w.Line("    " + statement(t, f));
            }

            w.Line("    break;");
        }

        w.Line("default:");
        w.Line("    " + fallback);
        w.Line("    break;");
        w.Line("}");
    }

    private static string Write(ReplicatedFieldModel f, string v) => f.Codec switch
    {
        WireCodec.UInt => $"p.PackUInt32({v}, {f.BitsExpression});",
        WireCodec.SInt => $"p.PackSInt32({v}, {f.BitsExpression});",
        WireCodec.Tenths => $"FieldCodec.WriteTenths(p, {v}, {f.BitsExpression});",
        WireCodec.Float => $"p.PackFloat({v});",
        WireCodec.Vector => $"p.PackVector3({v});",
        WireCodec.Position => $"FieldCodec.WritePosition(p, {v});",
        WireCodec.Rotation => $"FieldCodec.WriteRotation(p, {v});",
        WireCodec.Name => $"FieldCodec.WriteString(p, s.StringMap, {v});",
        _ => $"FieldCodec.WriteArray(p, {v});",
    };

    private static string Read(ReplicatedFieldModel f, string target) => f.Codec switch
    {
        WireCodec.UInt => $"{target} = u.UnpackUInt32({f.BitsExpression});",
        WireCodec.SInt => $"{target} = unchecked((int)u.UnpackUInt32({f.BitsExpression}));",
        WireCodec.Tenths => $"{target} = FieldCodec.ReadTenths(u, {f.BitsExpression});",
        WireCodec.Float => $"{target} = u.UnpackFloat();",
        WireCodec.Vector => $"{target} = u.UnpackVector3();",
        WireCodec.Position => $"{target} = FieldCodec.ReadPosition(u);",
        WireCodec.Rotation => $"{target} = FieldCodec.ReadRotation(u);",
        WireCodec.Name => $"{target} = FieldCodec.ReadString(u, s.StringMap);",
        _ => $"FieldCodec.ReadArray(u, ref {target});",
    };

    private static string Differs(ReplicatedFieldModel f, string a, string b) => f.Codec switch
    {
        WireCodec.UInt or WireCodec.SInt => $"{a} != {b}",
        WireCodec.Tenths or WireCodec.Float => $"FieldCodec.FloatDiffers({a}, {b})",
        WireCodec.Vector or WireCodec.Position => $"FieldCodec.VectorDiffers({a}, {b})",
        WireCodec.Rotation => $"FieldCodec.RotationDiffers({a}, {b})",
        WireCodec.Name => $"!string.Equals({a} ?? FieldCodec.NullName, {b} ?? FieldCodec.NullName, StringComparison.Ordinal)",
        _ => $"!FieldCodec.ArraysEqual({a}, {b})",
    };

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name.Substring(1);
}
