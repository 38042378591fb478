using System.Collections.Concurrent;
using System.Text.Json;

namespace Tolvane.Engine;

/// <summary>
/// Copies and reads values of <see cref="AuthoredDataAttribute"/> types. Copies go by reflection: they run when trees
/// are cloned, never per frame.
/// </summary>
internal static class AuthoredData
{
    private static readonly ConcurrentDictionary<Type, bool> Marked = new();

    internal static bool IsAuthoredData(Type type) => Marked.GetOrAdd(type, static t => t.IsDefined(typeof(AuthoredDataAttribute), true));

    /// <summary>A copy of <paramref name="value"/> whose authored members are copied as a clone copies a component's.</summary>
    internal static object Copy(object value, CloneMap map)
    {
        Type type = value.GetType();
        object copy = Create(type);
        AuthoredMember[] members = AuthoredMembers.For(type);
        for (int i = 0; i < members.Length; i++)
        {
            members[i].SetValue(copy, map.CloneValue(members[i].GetValue(value)));
        }

        return copy;
    }

    /// <summary>Reads an object of authored members by name into a new <paramref name="type"/>; null for a JSON null of a class.</summary>
    internal static object? Read(JsonElement value, Type type, SceneFileContext context)
    {
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw context.Bad(value, $"an object of {type.Name} members");
        }

        object result = Create(type);
        ReadMembers(result, type, value, context, "member");
        return result;
    }

    /// <summary>
    /// Sets the authored members of <paramref name="target"/> named in <paramref name="members"/> (a JSON object), each
    /// read by <see cref="SceneFileContext.ReadValue"/>; an unknown name or a value that does not fit fails the read.
    /// </summary>
    internal static void ReadMembers(object target, Type type, JsonElement members, SceneFileContext context, string what)
    {
        string location = context.Location;
        foreach (JsonProperty property in members.EnumerateObject())
        {
            context.Location = $"{location}, {what} '{property.Name}'";
            AuthoredMember member = AuthoredMembers.Find(type, property.Name)
                ?? throw new InvalidDataException($"{context.FileName}: {location}: {type.Name} has no authored {what} '{property.Name}'.");
            object? memberValue = context.ReadValue(property.Value, member.MemberType);
            if (memberValue is null && member.MemberType.IsValueType && Nullable.GetUnderlyingType(member.MemberType) is null)
            {
                throw context.Bad(property.Value, $"a value of {member.MemberType.Name}");
            }

            member.SetValue(target, memberValue);
        }

        context.Location = location;
    }

    private static object Create(Type type) =>
        Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"{type.Name} could not be made.");
}
