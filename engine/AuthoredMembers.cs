using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tolvane.Engine;

/// <summary>
/// The authored members of each component type, found once by reflection and cached (thread-safe: the cache is
/// shared by every runtime of the process). Authored: public instance fields that are not read-only, public
/// read-write properties (no indexers), and non-public fields marked <see cref="AuthoredAttribute"/>; minus
/// anything marked <see cref="NotAuthoredAttribute"/> and the members of <see cref="SceneComponent"/> itself.
/// </summary>
internal static class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, AuthoredMember[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CloneMap, object>> ListCopiers = new();

    internal static AuthoredMember[] For(Type type) => Cache.GetOrAdd(type, Build);

    internal static AuthoredMember? Find(Type type, string name)
    {
        AuthoredMember[] members = For(type);
        for (int i = 0; i < members.Length; i++)
        {
            if (string.Equals(members[i].Name, name, StringComparison.Ordinal))
            {
                return members[i];
            }
        }

        for (int i = 0; i < members.Length; i++)
        {
            if (string.Equals(members[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return members[i];
            }
        }

        return null;
    }

    internal static void CopyAll(SceneComponent source, SceneComponent target, CloneMap map)
    {
        Type type = source.GetType();
        if (type != target.GetType())
        {
            throw new ArgumentException($"Cannot copy a {type.Name} into a {target.GetType().Name}.", nameof(target));
        }

        AuthoredMember[] members = For(type);
        for (int i = 0; i < members.Length; i++)
        {
            members[i].Copy(source, target, map);
        }
    }

    private static AuthoredMember[] Build(Type type)
    {
        var members = new List<AuthoredMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // Base types first, so the order is stable and matches declaration from the root down.
        var chain = new List<Type>();
        for (Type? current = type; current is not null && current != typeof(SceneComponent) && current != typeof(object); current = current.BaseType)
        {
            chain.Add(current);
        }

        for (int c = chain.Count - 1; c >= 0; c--)
        {
            foreach (FieldInfo field in chain[c].GetFields(Flags))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NotAuthoredAttribute), true))
                {
                    continue;
                }

                bool authored = field.IsPublic
                    ? !field.IsDefined(typeof(CompilerGeneratedAttribute), false)
                    : field.IsDefined(typeof(AuthoredAttribute), true);
                if (authored && seen.Add(field.Name))
                {
                    members.Add(new AuthoredMember(field));
                }
            }

            foreach (PropertyInfo property in chain[c].GetProperties(Flags))
            {
                MethodInfo? getter = property.GetMethod;
                MethodInfo? setter = property.SetMethod;
                if (getter is null || setter is null || !getter.IsPublic || !setter.IsPublic || property.GetIndexParameters().Length != 0)
                {
                    continue;
                }

                if (property.IsDefined(typeof(NotAuthoredAttribute), true))
                {
                    continue;
                }

                if (seen.Add(property.Name))
                {
                    members.Add(new AuthoredMember(property));
                }
            }
        }

        return members.ToArray();
    }

    internal static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// The copier of a list of run-time type <paramref name="listType"/> (a <c>List&lt;T&gt;</c>), made once per type:
    /// lists whose elements need no mapping are copied in one block, the others element by element through
    /// <see cref="CloneMap.CloneValue"/>. No allocation once made beyond the new list.
    /// </summary>
    internal static Func<object, CloneMap, object> ListCopier(Type listType) => ListCopiers.GetOrAdd(listType, BuildListCopier);

    private static Func<object, CloneMap, object> BuildListCopier(Type listType)
    {
        Type element = listType.GetGenericArguments()[0];
        string name = AuthoredMember.NeedsMapping(element) ? nameof(CopyMappedList) : nameof(CopyPlainList);
        MethodInfo method = typeof(AuthoredMembers).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element);
        return method.CreateDelegate<Func<object, CloneMap, object>>();
    }

    private static object CopyPlainList<T>(object list, CloneMap map) => new List<T>((List<T>)list);

    private static object CopyMappedList<T>(object list, CloneMap map)
    {
        var source = (List<T>)list;
        var copy = new List<T>(source.Count);
        for (int i = 0; i < source.Count; i++)
        {
            copy.Add((T)map.CloneValue(source[i])!);
        }

        return copy;
    }

    internal static IList NewList(Type listType, int capacity) => (IList)Activator.CreateInstance(listType, capacity)!;
}
