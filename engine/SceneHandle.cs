namespace Tolvane.Engine;

/// <summary>
/// A reference to a scene object, transform or component that stays missing once its object is destroyed, also after
/// the object's tree was revived for reuse (<see cref="SceneObject.Revive"/>): it holds the object's
/// <see cref="SceneObject.Generation"/> of the moment it was taken. A value type; taking and testing one allocates
/// nothing.
/// </summary>
/// <typeparam name="T">A <see cref="SceneObject"/>, <see cref="Transform"/> or <see cref="SceneComponent"/> type.</typeparam>
public readonly struct SceneHandle<T>
    where T : class
{
    private readonly T? _target;
    private readonly uint _generation;

    /// <summary>Takes a handle of <paramref name="target"/> as it is now; null gives an empty handle.</summary>
    public SceneHandle(T? target)
    {
        _target = target;
        _generation = target is null ? 0 : OwnerOf(target).Generation;
    }

    /// <summary>The referenced object while it exists in the life it had when the handle was taken; otherwise null.</summary>
    public T? Target => _target is not null && SceneObject.Exists(_target) && OwnerOf(_target).Generation == _generation ? _target : null;

    /// <summary>True while <see cref="Target"/> is not null.</summary>
    public bool Exists => Target is not null;

    private static SceneObject OwnerOf(T target) => target switch
    {
        SceneObject sceneObject => sceneObject,
        Transform transform => transform.SceneObject,
        SceneComponent component => component.SceneObject,
        _ => throw new ArgumentException($"A scene handle refers to a scene object, transform or component, not a {typeof(T).Name}.", nameof(target)),
    };
}
