using System.Collections.Concurrent;
using System.Reflection;

namespace Tolvane.Engine;

/// <summary>
/// Which component types have a per-frame hook of their own (<c>OnUpdate</c> or <c>OnLateUpdate</c> overridden). The
/// frame walk only collects those: calling the empty base hooks of the many components that have none (colliders,
/// links, data) is a visit of every such component every frame and changes nothing. Looked up once per type; safe
/// from any thread (runtimes of one process run on threads of their own).
/// </summary>
internal static class FrameHooks
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, bool> ByType = new();

    /// <summary>True when <paramref name="type"/> or a base below <see cref="SceneComponent"/> overrides a per-frame hook.</summary>
    public static bool Of(Type type) => ByType.GetOrAdd(type, static t => Overrides(t, "OnUpdate") || Overrides(t, "OnLateUpdate"));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, Instance, Type.EmptyTypes) is MethodInfo method && method.DeclaringType != typeof(SceneComponent);
}
