/*
 * Holds a snapshot's contents as comparable rows and computes what a client should see after
 * decoding. Tests either build a model with Instance and Row and pour it into a Snapshot with
 * Fill, or read one back with Of (values as stored) or OnWire (values after wire rounding, for one
 * client). WithRowsKeptFrom adjusts an expectation for a delta, and AssertEqual reports the first
 * difference. All of them go through Columns, a reflection map from table name to Snapshot fields
 * built once from Tables.
 */
using System.Numerics;
using System.Reflection;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>
/// A snapshot as plain rows (instance list plus, per table, id → field values), read from the snapshot's columns by
/// reflection so that every column of every table is compared, including any a codec forgot. Test-only.
/// </summary>
internal sealed class SnapshotModel
{
    /// <summary>
    /// Each name is the prefix of a table's fields on Snapshot: name + "Count", name + "Ids", and
    /// data columns ending in "Data". A table is compared only if it is listed here.
    /// </summary>
    public static readonly string[] Tables =
    {
        "CharacterBehaviour", "CrownBehaviour", "DeathCircleComponent", "HealComponent", "HealthComponent", "InputCapture",
        "LevelComponent", "ManaComponent", "MatchFinishComponent", "MissionAttemptComponent", "NameComponent",
        "NeutralSquadRespawnComponent", "OwnerComponent", "KfPosition", "KfRotation", "PickupTimers", "Slots", "SquadBehaviour",
    };

    private static readonly Dictionary<string, Func<object?, object?>> WireForm = new()
    {
        ["CharacterBehaviourSettingsIdData"] = v => (uint)v! & 0xF,
        ["DeathCircleComponentIndexData"] = v => (int)v! & 0x7,
        ["DeathCircleComponentCurrentRadiusData"] = v => Tenths((float)v!, 12),
        ["DeathCircleComponentDamageData"] = v => Tenths((float)v!, 14),
        ["HealComponentValueData"] = v => Tenths((float)v!, 16),
        ["HealthComponentHpData"] = v => Tenths((float)v!, 16),
        ["HealthComponentMaxHpData"] = v => Tenths((float)v!, 16),
        ["LevelComponentLevelData"] = v => (int)v! & 0x3F,
        ["ManaComponentManaData"] = v => Tenths((float)v!, 16),
        ["ManaComponentMaxManaData"] = v => Tenths((float)v!, 16),
        ["MatchFinishComponentPlaceData"] = v => (uint)v! & 0x7F,
        ["NameComponentNameData"] = v => (string?)v ?? "<null>",
        ["KfPositionValData"] = v => Position((Vector3)v!),
        ["KfRotationValData"] = v => Rotation((Quaternion)v!),
        ["PickupTimersPickupTickData"] = v => (uint[]?)v ?? Array.Empty<uint>(),
        ["PickupTimersTimerTargetsData"] = v => (uint[]?)v ?? Array.Empty<uint>(),
        ["SlotsSlotSquadAssociationData"] = v => (uint[]?)v ?? Array.Empty<uint>(),
        ["SquadBehaviourSettingsIdData"] = v => (uint)v! & 0xF,
        ["SquadBehaviourViewRadiusData"] = v => Tenths((float)v!, 8),
        ["SquadBehaviourSyncStateData"] = v => (uint)v! & 0xF,
        ["SquadBehaviourAssociationSlotIndexData"] = v => (uint)v! & 0x7,
    };

    /// <summary>
    /// Must stay below Tables: static initializers run in textual order, and BuildColumns loops
    /// over Tables.
    /// </summary>
    private static readonly Dictionary<string, (FieldInfo Count, FieldInfo Ids, FieldInfo[] Data)> Columns = BuildColumns();

    /// <summary>
    /// Gives every table an entry, even an empty one, so the other methods can index Rows without
    /// checking.
    /// </summary>
    public SnapshotModel()
    {
        foreach (string table in Tables)
        {
            Rows[table] = new SortedDictionary<uint, object?[]>();
        }
    }

    public List<(uint Id, string Type)> Instances { get; } = new();

    /// <summary>
    /// Filled by Instance and Clone and used by Fill. Models made by Read or WithRowsKeptFrom leave
    /// it empty, and AssertEqual does not compare it.
    /// </summary>
    public Dictionary<uint, uint> Owners { get; } = new();

    /// <summary>
    /// Sorted by id, so Fill writes rows in ascending id order whatever order the test added them
    /// in.
    /// </summary>
    public Dictionary<string, SortedDictionary<uint, object?[]>> Rows { get; } = new();

    /// <summary>Adds an instance (kept in ascending id order).</summary>
    public SnapshotModel Instance(uint id, string type, uint owner = 0)
    {
        Instances.Add((id, type));
        // Sorting on each call lets tests add instances in any order. Add an id only once, as a
        // repeat would list it twice.
        Instances.Sort((a, b) => a.Id.CompareTo(b.Id));
        Owners[id] = owner;
        return this;
    }

    /// <summary>Sets the row of <paramref name="id"/> in <paramref name="table"/>; missing trailing fields are defaults.</summary>
    public SnapshotModel Row(string table, uint id, params object?[] values)
    {
        // Values match the data columns by position, in the order BuildColumns gives them; surplus
        // values are ignored. A second call for the same id replaces the whole row.
        FieldInfo[] data = Columns[table].Data;
        var row = new object?[data.Length];
        for (int c = 0; c < data.Length; c++)
        {
            row[c] = c < values.Length ? values[c] : DefaultOf(data[c].FieldType.GetElementType()!);
        }

        Rows[table][id] = row;
        return this;
    }

    /// <summary>A deep copy.</summary>
    public SnapshotModel Clone()
    {
        var copy = new SnapshotModel();
        copy.Instances.AddRange(Instances);
        foreach ((uint id, uint owner) in Owners)
        {
            copy.Owners[id] = owner;
        }

        foreach (string table in Tables)
        {
            foreach ((uint id, object?[] values) in Rows[table])
            {
                // Array cells are duplicated so that editing one in the copy leaves this model
                // alone; the remaining cells are shared.
                copy.Rows[table][id] = values.Select(v => v is uint[] a ? (object)a.ToArray() : v).ToArray();
            }
        }

        return copy;
    }

    /// <summary>Writes this model into <paramref name="s"/>'s columns (capacities in multiples of 32).</summary>
    public Snapshot Fill(Snapshot s)
    {
        int n = Instances.Count;
        // Fresh arrays replace whatever the snapshot held, so nothing from an earlier use shows
        // through. Entries past the count keep their type's default.
        s.InstanceIds = new uint[Cap(n)];
        s.InstanceTypes = new string[Cap(n)];
        s.InstanceOwners = new uint[Cap(n)];
        for (int i = 0; i < n; i++)
        {
            s.InstanceIds[i] = Instances[i].Id;
            s.InstanceTypes[i] = Instances[i].Type;
            s.InstanceOwners[i] = Owners.GetValueOrDefault(Instances[i].Id);
        }

        s.InstanceCount = n;
        foreach (string table in Tables)
        {
            (FieldInfo countField, FieldInfo idsField, FieldInfo[] data) = Columns[table];
            SortedDictionary<uint, object?[]> rows = Rows[table];
            var ids = new uint[Cap(rows.Count)];
            // Each column gets the field's own element type, and SetValue below converts only by
            // widening: a uint column needs 3u, since a boxed int 3 would throw.
            var columns = data.Select(f => Array.CreateInstance(f.FieldType.GetElementType()!, Cap(rows.Count))).ToArray();
            int r = 0;
            foreach ((uint id, object?[] values) in rows)
            {
                ids[r] = id;
                for (int c = 0; c < data.Length; c++)
                {
                    columns[c].SetValue(values[c], r);
                }

                r++;
            }

            countField.SetValue(s, rows.Count);
            idsField.SetValue(s, ids);
            for (int c = 0; c < data.Length; c++)
            {
                data[c].SetValue(s, columns[c]);
            }
        }

        return s;
    }

    /// <summary>The snapshot's values as they are.</summary>
    public static SnapshotModel Of(Snapshot s) => Read(s, null, wire: false);

    /// <summary>What a client <paramref name="client"/> should decode from a full body: quantised, own input-capture rows only.</summary>
    public static SnapshotModel OnWire(Snapshot s, uint client) => Read(s, client, wire: true);

    /// <summary>
    /// What a delta against <paramref name="decodedBaseline"/> rebuilds: these rows, plus every baseline row of an
    /// instance that is still present but whose row no longer travels (a row cannot be removed on its own).
    /// </summary>
    public SnapshotModel WithRowsKeptFrom(SnapshotModel decodedBaseline)
    {
        // Example: the baseline has rows 1, 2 and 3, and this model has instances 1, 2, 4 with
        // rows 1 and 4. The result has rows 1, 2 and 4: row 2 is kept, row 3 goes with its
        // instance, and row 1 takes the new values. Cell arrays are shared with both inputs, so
        // treat the result as read-only.
        var result = new SnapshotModel();
        result.Instances.AddRange(Instances);
        var present = new HashSet<uint>();
        foreach ((uint id, _) in Instances)
        {
            present.Add(id);
        }

        foreach (string table in Tables)
        {
            var rows = new SortedDictionary<uint, object?[]>(Rows[table]);
            foreach ((uint id, object?[] values) in decodedBaseline.Rows[table])
            {
                if (present.Contains(id) && !rows.ContainsKey(id))
                {
                    rows.Add(id, values);
                }
            }

            result.Rows[table] = rows;
        }

        return result;
    }

    /// <summary>
    /// Compares instances first, as (id, type) pairs in order, then each table's ids, then its
    /// cells. Checking the ids first guarantees that the lookup of the actual row succeeds.
    /// </summary>
    public static void AssertEqual(SnapshotModel expected, SnapshotModel actual, string context)
    {
        Assert.True(expected.Instances.SequenceEqual(actual.Instances), $"{context}: instance lists differ");
        foreach (string table in Tables)
        {
            SortedDictionary<uint, object?[]> e = expected.Rows[table];
            SortedDictionary<uint, object?[]> a = actual.Rows[table];
            Assert.True(e.Keys.SequenceEqual(a.Keys), $"{context}: {table} rows [{string.Join(",", e.Keys)}] != [{string.Join(",", a.Keys)}]");
            foreach ((uint id, object?[] values) in e)
            {
                object?[] got = a[id];
                for (int c = 0; c < values.Length; c++)
                {
                    if (!ValueEquals(values[c], got[c]))
                    {
                        Assert.Fail($"{context}: {Columns[table].Data[c].Name} of {id}: expected {Show(values[c])}, got {Show(got[c])}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Rounds to the codec's steps and keeps the low bits, as a field of that width would; a value
    /// too large for it wraps instead of clamping. Here 12 bits give the mask 4095. The width must
    /// stay below 32, because a uint shift by 32 shifts by 0 and leaves a mask of 0.
    /// </summary>
    public static float Tenths(float v, int bits) => FieldCodec.DequantiseTenths(FieldCodec.QuantiseTenths(v) & ((1u << bits) - 1));

    public static Vector3 Position(Vector3 v) => new(Pos(v.X), Pos(v.Y), Pos(v.Z));

    /// <summary>
    /// Components are rounded one by one to 8 bits, which upsets the unit length, so the expected
    /// value is normalised again.
    /// </summary>
    public static Quaternion Rotation(Quaternion q) =>
        Quaternion.Normalize(new Quaternion(Rot(q.X), Rot(q.Y), Rot(q.Z), Rot(q.W)));

    private static float Pos(float v) => FieldCodec.DequantisePosition(FieldCodec.QuantisePosition(v) & 0xFFFF);

    private static float Rot(float v) => FieldCodec.DequantiseRotation(FieldCodec.QuantiseRotation(v) & 0xFF);

    /// <summary>
    /// Shared by Of and OnWire: client limits the input-capture rows, wire turns on the rounding in
    /// WireForm.
    /// </summary>
    private static SnapshotModel Read(Snapshot s, uint? client, bool wire)
    {
        var model = new SnapshotModel();
        var owners = new Dictionary<uint, uint>();
        for (int i = 0; i < s.InstanceCount; i++)
        {
            model.Instances.Add((s.InstanceIds![i], s.InstanceTypes![i]));
            // Without an owner entry the instance counts as owned by 0.
            owners[s.InstanceIds[i]] = s.InstanceOwners is { } o && i < o.Length ? o[i] : 0;
        }

        foreach (string table in Tables)
        {
            (FieldInfo countField, FieldInfo idsField, FieldInfo[] data) = Columns[table];
            int count = (int)countField.GetValue(s)!;
            var ids = (uint[]?)idsField.GetValue(s);
            var columns = new Array?[data.Length];
            for (int c = 0; c < data.Length; c++)
            {
                // May be null for a table with no rows; the row loop then never touches it.
                columns[c] = (Array?)data[c].GetValue(s);
            }

            var rows = new SortedDictionary<uint, object?[]>();
            for (int r = 0; r < count; r++)
            {
                uint id = ids![r];
                // Input capture reaches only the owner of the instance, so rows of other owners,
                // or of ids missing from the instance list, are not expected.
                if (table == "InputCapture" && client.HasValue && (!owners.TryGetValue(id, out uint owner) || owner != client.Value))
                {
                    continue;
                }

                var values = new object?[data.Length];
                for (int c = 0; c < data.Length; c++)
                {
                    object? value = columns[c]!.GetValue(r);
                    values[c] = wire && WireForm.TryGetValue(data[c].Name, out Func<object?, object?>? form) ? form(value) : value;
                }

                // Add throws on a repeated id, so a table that lists an entity twice fails the
                // test here.
                rows.Add(id, values);
            }

            model.Rows[table] = rows;
        }

        return model;
    }

    /// <summary>
    /// Rounds up to a multiple of 32: 0 stays 0, 1 and 32 give 32, 33 gives 64.
    /// </summary>
    private static int Cap(int n) => (n + 31) & ~31;

    /// <summary>
    /// Strings and arrays need their own cases because Activator cannot create either without
    /// arguments.
    /// </summary>
    private static object? DefaultOf(Type type) =>
        type == typeof(string) ? "x" : type == typeof(uint[]) ? Array.Empty<uint>() : Activator.CreateInstance(type);

    /// <summary>
    /// Arrays compare by content, with null equal to empty, since Equals would compare references.
    /// Other cells must match exactly and in boxed type: there is no float tolerance, as expected
    /// values are already rounded.
    /// </summary>
    private static bool ValueEquals(object? a, object? b)
    {
        if (a is uint[] || b is uint[])
        {
            var x = a as uint[] ?? Array.Empty<uint>();
            var y = b as uint[] ?? Array.Empty<uint>();
            return x.AsSpan().SequenceEqual(y);
        }

        return Equals(a, b);
    }

    private static string Show(object? v) => v is uint[] arr ? "[" + string.Join(",", arr) + "]" : v?.ToString() ?? "null";

    /// <summary>
    /// Runs as a static initializer, so a failed assertion in it surfaces as a
    /// TypeInitializationException from the first test that touches this class.
    /// </summary>
    private static Dictionary<string, (FieldInfo, FieldInfo, FieldInfo[])> BuildColumns()
    {
        FieldInfo[] all = typeof(Snapshot).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var result = new Dictionary<string, (FieldInfo, FieldInfo, FieldInfo[])>();
        foreach (string table in Tables)
        {
            // If one table name began with another, the inner check would leave the longer table's
            // columns to that table. Sorting by metadata token gives declaration order, which
            // GetFields does not promise and which the positional values of Row depend on.
            FieldInfo[] data = all.Where(f => f.Name.StartsWith(table, StringComparison.Ordinal) && f.Name.EndsWith("Data", StringComparison.Ordinal)
                    && !Tables.Any(other => other != table && other.StartsWith(table, StringComparison.Ordinal) && f.Name.StartsWith(other, StringComparison.Ordinal)))
                .OrderBy(f => f.MetadataToken)
                .ToArray();
            Assert.NotEmpty(data);
            result[table] = (typeof(Snapshot).GetField(table + "Count")!, typeof(Snapshot).GetField(table + "Ids")!, data);
        }

        return result;
    }
}
