namespace Tolvane.Engine;

/// <summary>Makes components by run-time type through their parameterless constructor.</summary>
internal static class ComponentFactory
{
    internal static SceneComponent Create(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete scene component type.", nameof(type));
        }

        return (SceneComponent)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create a {type.FullName}."));
    }
}
