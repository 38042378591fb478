namespace Tolvane.Engine;

/// <summary>
/// Component types by the name scene files use for them. A registration holds a factory and a field reader; the
/// default reader sets authored members by name (see <see cref="SceneFileContext.ReadValue"/> for the value forms).
/// Fill it before loading scenes; main thread only.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentRegistration> _byName = new(StringComparer.Ordinal);

    /// <summary>Number of registered names.</summary>
    public int Count => _byName.Count;

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its type name when null), with the default field reader.</summary>
    public void Register<T>(string? name = null)
        where T : SceneComponent, new() =>
        Register(name ?? typeof(T).Name, typeof(T), static () => new T(), null);

    /// <summary>
    /// Registers a component type with its factory and, optionally, its own field reader (null uses the default).
    /// A name can be registered once.
    /// </summary>
    public void Register(string name, Type type, Func<SceneComponent> factory, ComponentFieldReader? reader)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(factory);
        if (!typeof(SceneComponent).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a scene component type.", nameof(type));
        }

        if (!_byName.TryAdd(name, new ComponentRegistration(name, type, factory, reader)))
        {
            throw new InvalidOperationException($"A component type is already registered as '{name}'.");
        }
    }

    /// <summary>Whether <paramref name="name"/> is registered.</summary>
    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    internal ComponentRegistration? Find(string name) => _byName.GetValueOrDefault(name);
}

/// <summary>One registered component type.</summary>
internal sealed record ComponentRegistration(string Name, Type Type, Func<SceneComponent> Factory, ComponentFieldReader? Reader);
