/*
 * Compares revived squads with cloned ones in two ways. One test plays the same seeded match twice
 * through Play, once with reuse blocked, and compares a hash per tick and the final results. The
 * other runs once per component type on the squad template: it fills the runtime fields by
 * reflection, calls ResetForReuse and compares each field with a new instance. The match shows the
 * tick at which behaviour parts; the field test names the field that was not reset.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Tests.Bots;

namespace Tolvane.Simulation.Tests.MatchRunner;

/// <summary>
/// A squad that died serves as the next respawned one. It must play exactly as a freshly cloned squad would: the same
/// seeded match with and without reuse ticks out the same, and every component of the squad template resets each
/// runtime field to what its constructor leaves.
/// </summary>
[Collection(BotWorldsCollection.Name)]
public sealed class SquadReuseTests
{
    private const int Seed = 20240611;
    private const int MaxTicks = 30 * 60 * 15;

    [Fact]
    public void ASeededMatch_TicksOutTheSame_WhetherRespawnedSquadsAreRevivedOrCloned()
    {
        (List<ulong> revivedRun, int revived, string revivedEnd) = Play(reuse: true);
        (List<ulong> clonedRun, int cloned, string clonedEnd) = Play(reuse: false);

        // Without a revived squad the comparison would pass while testing nothing.
        Assert.True(revived > 0, "no respawned squad was a revived one");
        // Zero shows that reuse really was off in the second run.
        Assert.Equal(0, cloned);
        Assert.Equal(clonedEnd, revivedEnd);
        Assert.Equal(clonedRun.Count, revivedRun.Count);
        // Each hash covers one tick alone, so the first mismatch is the first tick on which a
        // squad or hero differs.
        int first = 0;
        while (first < revivedRun.Count && revivedRun[first] == clonedRun[first])
        {
            first++;
        }

        Assert.True(first == revivedRun.Count, $"the runs part at tick {first} of {revivedRun.Count}");
    }

    /// <summary>
    /// Takes the types from a newly made template, so a component added to the squad is tested
    /// without a change here. They are sorted because a hash set promises no order.
    /// </summary>
    public static TheoryData<Type> SquadComponentTypes()
    {
        var types = new TheoryData<Type>();
        var seen = new HashSet<Type>();
        Collect(MatchTemplates.CreateSquad().Root, seen);
        foreach (Type type in seen.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            types.Add(type);
        }

        return types;
    }

    [Theory]
    [MemberData(nameof(SquadComponentTypes))]
    public void EveryComponentOfASquad_ResetsEachRuntimeField_ToWhatItsConstructorLeaves(Type type)
    {
        // One component that cannot be reset keeps the whole squad from being revived.
        Assert.True(IsReusable(type), $"{type.Name} cannot be reset, so no squad could serve again");
        object fresh = Activator.CreateInstance(type, nonPublic: true)!;
        object used = Activator.CreateInstance(type, nonPublic: true)!;
        List<FieldInfo> fields = RuntimeFields(type);
        foreach (FieldInfo field in fields)
        {
            field.SetValue(used, NonDefault(field.FieldType, 0));
        }

        // Found by name, so renaming the method breaks this at run time, not when compiling.
        type.GetMethod("ResetForReuse", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(used, null);

        foreach (FieldInfo field in fields)
        {
            object? expected = field.GetValue(fresh);
            object? actual = field.GetValue(used);
            // Boxed values are compared by value. References must be identical, so a writable
            // field for which the constructor makes a new object each time cannot pass.
            bool same = field.FieldType.IsValueType ? Equals(expected, actual) : ReferenceEquals(expected, actual);
            Assert.True(same, $"{field.DeclaringType!.Name}.{field.Name} is {actual ?? "null"} after the reset, {expected ?? "null"} when new");
        }
    }

    // Ticks of one seeded match: a hash of every squad's and hero's entity and position per tick, how many respawned
    // squads were revived objects, and the places, kills and death reasons at the end.
    private static (List<ulong> Ticks, int Revived, string End) Play(bool reuse)
    {
        using var runner = new HeadlessMatchRunner(10, new HeadlessMatchOptions { Seed = Seed });
        if (!reuse)
        {
            // The marker goes on the squad archetypes before the first step; the caller confirms
            // its effect by expecting zero revived squads.
            ArchetypeCollection spawner = runner.SceneLinks.SceneObject.GetComponentInChildren<ArchetypeCollection>()!;
            foreach (Archetype archetype in spawner.ArchetypeList)
            {
                if (archetype.Instance is { InstanceName: SquadFactory.SquadType } head)
                {
                    head.SceneObject.AddComponent<CannotReset>();
                }
            }
        }

        var ticks = new List<ulong>();
        int revived = 0;
        uint newest = 0;
        for (int t = 0; t < MaxTicks && !runner.IsFinished; t++)
        {
            runner.Step();
            IRefTable<SquadBehaviour> squads = runner.World.GetRefTable<SquadBehaviour>();
            IRefTable<CharacterBehaviour> heroes = runner.World.GetRefTable<CharacterBehaviour>();
            // Starts afresh each tick. Rows are mixed in table order, so the same squads in
            // another order also count as a difference.
            ulong hash = 14695981039346656037UL;
            for (int i = 0; i < squads.Count; i++)
            {
                SquadBehaviour squad = squads.ComponentAt(i);
                hash = Mix(hash, squads.EntityAt(i).Id, squad.Transform.Position);
                // Only ids above the previous tick's highest count as new, so a squad is counted
                // once and not on each tick it lives. With newest at 40 and rows 38, 41, 42, the
                // last two are looked at and newest becomes 42.
                if (squads.EntityAt(i).Id > newest)
                {
                    revived += squad.SceneObject.Generation > 0 ? 1 : 0;
                }
            }

            // Relies on the last row having the highest id. With no squads the old mark stays, so
            // earlier ids are not taken for new ones.
            newest = squads.Count == 0 ? newest : Math.Max(newest, squads.EntityAt(squads.Count - 1).Id);
            for (int i = 0; i < heroes.Count; i++)
            {
                hash = Mix(hash, heroes.EntityAt(i).Id, heroes.ComponentAt(i).Transform.Position);
            }

            ticks.Add(hash);
        }

        string end = string.Join(";", runner.Results.Finishes.Select(f => $"{f.Place}/{f.Kills}/{f.Result}/{f.Reason}"));
        return (ticks, revived, end);
    }

    /// <summary>
    /// XOR and multiply in the style of FNV-1a, but 32 bits at a time. The product must be free to
    /// wrap, so this cannot run in a checked context. Using the raw float bits makes even the
    /// smallest drift in position visible.
    /// </summary>
    private static ulong Mix(ulong hash, uint id, Vector3 position)
    {
        hash = (hash ^ id) * 1099511628211UL;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(position.X)) * 1099511628211UL;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(position.Y)) * 1099511628211UL;
        return (hash ^ BitConverter.SingleToUInt32Bits(position.Z)) * 1099511628211UL;
    }

    /// <summary>
    /// Visits the node and all its descendants; the set keeps a type once, however many nodes carry
    /// it.
    /// </summary>
    private static void Collect(SceneObject node, HashSet<Type> into)
    {
        for (int i = 0; i < node.ComponentCount; i++)
        {
            into.Add(node.GetComponentAt(i).GetType());
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), into);
        }
    }

    /// <summary>
    /// The property belongs to an instance, so a throwaway one is made; the type needs a
    /// parameterless constructor, public or not.
    /// </summary>
    private static bool IsReusable(Type type) =>
        (bool)type.GetProperty("IsReusable", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Activator.CreateInstance(type, nonPublic: true))!;

    // Fields a clone starts fresh, below the engine's own component base: not authored (public fields, public
    // read-write properties and fields marked authored are), and not read-only (what a constructor makes once and a
    // reset keeps, such as bound handlers and lists).
    private static List<FieldInfo> RuntimeFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Climbs one class at a time because reflection on a derived type does not return the
        // private fields of its bases.
        for (Type? t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(AuthoredAttribute)))
                {
                    continue;
                }

                // Public fields are authored unless marked otherwise; private ones are runtime
                // state unless the check above dropped them.
                if (field.IsPublic && !field.IsDefined(typeof(NotAuthoredAttribute)))
                {
                    continue;
                }

                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) && IsAuthoredProperty(t, field))
                {
                    continue;
                }

                fields.Add(field);
            }
        }

        return fields;
    }

    /// <summary>
    /// The backing field of an auto-property holds the property's name between angle brackets: with
    /// the closing one at index 7, characters 1 to 6 are the name. An index of -1 or 1 means there
    /// is no name to look up.
    /// </summary>
    private static bool IsAuthoredProperty(Type declaring, FieldInfo backing)
    {
        int end = backing.Name.IndexOf('>');
        PropertyInfo? property = end > 1 ? declaring.GetProperty(backing.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly) : null;
        // The pattern also fails on a missing or non-public setter, so such a property counts as
        // runtime state.
        return property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true } && !property.IsDefined(typeof(NotAuthoredAttribute));
    }

    // A value of the type that no constructor leaves: true, 7, the second enum member, an instance of a class.
    private static object? NonDefault(Type type, int depth)
    {
        if (type == typeof(bool)) return true;
        if (type.IsEnum) return Enum.ToObject(type, 1);
        if (type.IsPrimitive) return Convert.ChangeType(7, type);
        if (type == typeof(string)) return "used";
        // A nullable is itself a value type, so it must be unwrapped before the struct case below.
        if (Nullable.GetUnderlyingType(type) is { } underlying) return NonDefault(underlying, depth);
        if (type.IsValueType)
        {
            object boxed = RuntimeHelpers.GetUninitializedObject(type);
            // Structs at depths 0 to 2 get their fields filled; one at depth 3 stays zeroed, which
            // bounds the recursion.
            if (depth < 3)
            {
                foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    // The struct has to stay boxed: unboxing it would set the field on a copy.
                    field.SetValue(boxed, NonDefault(field.FieldType, depth + 1));
                }
            }

            return boxed;
        }

        if (type == typeof(Transform)) return new SceneObject("Elsewhere").Transform;
        if (type.IsAbstract || type.IsInterface) return null;
        // No constructor runs, so the object is only good as a reference that the reset should
        // replace.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>A component with no reset: a squad carrying one is destroyed and cloned anew, as before reuse.</summary>
    private sealed class CannotReset : SceneComponent
    {
    }
}
