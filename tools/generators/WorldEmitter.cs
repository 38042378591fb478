/*
 * Builds the C# source of two partial classes from the table models: Columns writes the snapshot's
 * storage, and WorldTables writes the methods that move rows between that storage and the world's
 * tables. Both halves meet through member names formed from the table and field names, with the
 * endings Count, Ids and Data, so a change to that pattern has to be made in every method here.
 * Extract and Apply each add one method per table to the writer that WorldTables passes them. The
 * emitted code relies on helpers such as ExtractIds, Column, ListedEntities and RemoveUnlisted
 * being available in WorldState.
 */
using System.Collections.Generic;
using System.Linq;

namespace Tolvane.Generators;

/// <summary>What the simulation gets from the declaration: the snapshot's columns, extraction and application.</summary>
internal static class WorldEmitter
{
    public static string Columns(List<ReplicatedTableModel> tables)
    {
        var w = new CodeWriter("System.Numerics");
        w.Line("namespace Tolvane.Simulation;").Line();
        w.Line("#pragma warning disable CA1051, CA1819 // columns are public arrays by design: the world and the serializer fill them in place");
        w.Line("public sealed partial class Snapshot").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            // The parser numbers tables from 0, so this puts a blank line before each table but
            // the first.
            if (t.WirePosition > 0)
            {
                w.Line();
            }

            w.Line($"/// <summary>Rows of the {t.Name} table ({(t.Scene ? "scene component" : "value")}).</summary>");
            w.Line($"public int {t.Name}Count;").Line();
            w.Line($"/// <summary>Row entities of the {t.Name} table, ascending.</summary>");
            w.Line($"public uint[]? {t.Name}Ids;");
            foreach (ReplicatedFieldModel f in t.Fields)
            {
                w.Line();
                w.Line($"/// <summary>{t.Name}.{f.Name} of each row: {f.Summary}{(f.IsArray ? ", an array the snapshot owns" : string.Empty)}.</summary>");
                // A field Speed of a table Motor becomes MotorSpeedData. An array field has
                // uint[]? as its value type, so its column is an array of arrays with one inner
                // array per row.
                w.Line($"public {f.ValueType}[]? {t.Name}{f.Name}Data;");
            }
        }

        w.Line("}");
        w.Line("#pragma warning restore CA1051, CA1819");
        return w.ToString();
    }

    public static string WorldTables(List<ReplicatedTableModel> tables)
    {
        var w = new CodeWriter("System.Numerics", "Korframe.Ecs");
        w.Line("namespace Tolvane.Simulation;").Line();
        w.Line("public sealed partial class WorldState").Line("{");

        w.Line("// Creates the replicated tables in wire order; a table that exists is kept.");
        w.Line("private void CreateReplicatedTables()").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            w.Line($"_ = {t.TableGetter}<{t.Name}>();");
        }

        w.Line("}").Line();

        w.Line("// Extracts every replicated table into the snapshot, in wire order.");
        w.Line("private void ExtractReplicatedTables(Snapshot to)").Line("{");
        // The counts are all cleared before the first table is extracted, and each is set again at
        // the end of its own method. If an extraction throws, the tables not yet finished
        // therefore show no rows instead of an old count over changed columns.
        foreach (ReplicatedTableModel t in tables)
        {
            w.Line($"to.{t.Name}Count = 0;");
        }

        foreach (ReplicatedTableModel t in tables)
        {
            w.Line($"Extract{t.Name}(to);");
        }

        w.Line("}").Line();

        w.Line("// Writes every listed row of every replicated table, then deletes the value rows of mirrored instances that");
        w.Line("// the snapshot no longer lists.");
        w.Line("private void ApplyReplicatedTables(Snapshot s)").Line("{");
        foreach (ReplicatedTableModel t in tables)
        {
            w.Line($"Apply{t.Name}(s);");
        }

        w.Line();
        // Removal comes after all the tables are applied and covers value tables only. Scene
        // components are written in place and are not deleted by this code.
        foreach (ReplicatedTableModel t in tables.Where(static t => !t.Scene))
        {
            w.Line($"RemoveUnlisted(GetTable<{t.Name}>(), s.{t.Name}Ids, s.{t.Name}Count);");
        }

        w.Line("}");
        foreach (ReplicatedTableModel t in tables)
        {
            w.Line();
            Extract(w, t);
            w.Line();
            Apply(w, t);
        }

        w.Line("}");
        return w.ToString();
    }

    private static void Extract(CodeWriter w, ReplicatedTableModel t)
    {
        w.Line($"private void Extract{t.Name}(Snapshot to)").Line("{");
        w.Line($"{t.TableInterface}<{t.Name}> table = {t.TableGetter}<{t.Name}>();");
        w.Line($"ReadOnlySpan<int> rows = ExtractIds(table, ref to.{t.Name}Ids);");
        w.Line("int m = rows.Length;");
        foreach (ReplicatedFieldModel f in t.Fields)
        {
            // The column is passed by ref so that the helper can assign the snapshot's field, and
            // the local then gives the loop direct access to the array.
            w.Line($"{f.ValueType}[] col{f.Name} = Column(ref to.{t.Name}{f.Name}Data, m);");
        }

        w.Line("for (int k = 0; k < m; k++)").Line("{");
        // A scene component is an object, so a plain local refers to it; a value row is taken by
        // ref, which avoids copying the whole row to read its fields.
        w.Line(t.Scene ? $"{t.Name} row = table.ComponentAt(rows[k]);" : $"ref {t.Name} row = ref table.ComponentAt(rows[k]);");
        foreach (ReplicatedFieldModel f in t.Fields)
        {
            // Array fields are copied by content, because assigning the reference would leave the
            // snapshot and the world sharing one array.
            w.Line(f.IsArray ? $"CopyInto(col{f.Name}, k, row.{f.Name});" : $"col{f.Name}[k] = row.{f.Name};");
        }

        w.Line("}").Line();
        // The count is written last, once all m rows are in the columns.
        w.Line($"to.{t.Name}Count = m;");
        w.Line("}");
    }

    private static void Apply(CodeWriter w, ReplicatedTableModel t)
    {
        w.Line($"private void Apply{t.Name}(Snapshot s)").Line("{");
        w.Line($"ReadOnlySpan<Entity> listed = ListedEntities(s.{t.Name}Ids, s.{t.Name}Count);");
        w.Line($"{t.TableInterface}<{t.Name}> table = {t.TableGetter}<{t.Name}>();");
        foreach (ReplicatedFieldModel f in t.Fields)
        {
            // Columns are nullable until filled, hence the emitted null-forgiving mark. With no
            // listed rows the loop does not run and the column is not indexed.
            w.Line($"{f.ValueType}[] col{f.Name} = s.{t.Name}{f.Name}Data!;");
        }

        w.Line("for (int j = 0; j < listed.Length; j++)").Line("{");
        if (t.Scene)
        {
            w.Line($"{t.Name}? component = table.FindComponent(listed[j]);");
            // A listed entity without the component is skipped, as this code writes into existing
            // scene components and does not create them.
            w.Line("if (component is null)").Line("{").Line("continue;").Line("}").Line();
            // Three passes follow: save old values, write all fields, then call handlers. The
            // order lets a handler see the whole new row. If A goes from 1 to 2 and B from 4 to 5,
            // the handler for A receives 1 and 2 and already finds B at 5. Merging the passes
            // would show it the old B.
            foreach (ReplicatedFieldModel f in t.Fields.Where(static f => f.OnChange is not null))
            {
                w.Line($"{f.ValueType} previous{f.Name} = component.{f.Name};");
            }

            foreach (ReplicatedFieldModel f in t.Fields)
            {
                w.Line($"component.{f.Name} = {Value(f)};");
            }

            foreach (ReplicatedFieldModel f in t.Fields.Where(static f => f.OnChange is not null))
            {
                w.Line($"if (previous{f.Name} != component.{f.Name})").Line("{");
                w.Line($"{f.OnChange}(listed[j], component, previous{f.Name}, component.{f.Name});");
                w.Line("}");
            }
        }
        else
        {
            // A value row is built whole from the declared fields, so nothing is read back from a
            // row the table already has.
            string init = string.Join(", ", t.Fields.Select(static f => $"{f.Name} = {Value(f)}"));
            w.Line($"table.AddComponent(listed[j], new {t.Name} {{ {init} }});");
        }

        w.Line("}");
        w.Line("}");
    }

    /// <summary>
    /// The text uses the index j, so it is valid only inside the loop that Apply emits. Array
    /// values are copied so that the component does not hold the snapshot's own array.
    /// </summary>
    private static string Value(ReplicatedFieldModel f) => f.IsArray ? $"CopyOf(col{f.Name}[j])" : $"col{f.Name}[j]";
}
