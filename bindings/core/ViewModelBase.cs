using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// The scene-component base of view models, adapters and item prototypes: what a binding names. Answers lookups with
/// an observable property or null.
/// </summary>
public abstract class ViewModelBase : SceneComponent, IViewModel
{
    /// <summary>The declared properties; null when there are none to tell (a proxy without an asset).</summary>
    public abstract ISchema? Schema { get; }

    /// <inheritdoc />
    public abstract IReactive? LookupProperty(ref PropertyKey key);

    /// <inheritdoc />
    public override string ToString()
    {
        string objectName = IsMissing() ? "(detached)" : SceneObject.Name;
        return $"{objectName} ({GetType().Name})";
    }

    private bool IsMissing()
    {
        try
        {
            return SceneObject.IsMissing(SceneObject);
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }
}
