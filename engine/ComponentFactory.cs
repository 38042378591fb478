using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Tolvane.Engine;

/// <summary>Makes components by run-time type through their parameterless constructor.</summary>
internal static class ComponentFactory
{
    // One constructor call per type, made at its first use. Creating through the reflection activator would go through
    // a per-type cache that the runtime may drop at a collection and rebuild (allocating) at the next clone.
    private static readonly ConcurrentDictionary<Type, Func<SceneComponent>?> s_constructors = new();

    internal static SceneComponent Create(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete scene component type.", nameof(type));
        }

        Func<SceneComponent>? constructor = s_constructors.GetOrAdd(type, static t => MakeConstructor(t));
        if (constructor is not null)
        {
            return constructor();
        }

        // No parameterless constructor: the activator reports that as it always has.
        return (SceneComponent)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create a {type.FullName}."));
    }

    private static Func<SceneComponent>? MakeConstructor(Type type)
    {
        ConstructorInfo? constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null)
        {
            return null;
        }

        var method = new DynamicMethod("Create" + type.Name, typeof(SceneComponent), Type.EmptyTypes, typeof(ComponentFactory).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, constructor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<SceneComponent>>();
    }
}
