using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// The standard item prototype: its instances are clones of its own object, each answering lookups from the item it is
/// given. Giving an instance another item deactivates its object (its bindings let go), stores the item and activates
/// the object again (its bindings find the new item); giving it none leaves it inactive.
/// </summary>
public sealed class SubViewModelFactory : SubViewModelFactoryBase, ISubViewModel
{
    private IViewModel? _data;

    /// <inheritdoc />
    public IViewModel? Data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value))
            {
                return;
            }

            if (SceneObject.ActiveSelf)
            {
                SceneObject.SetActive(false);
            }

            _data = value;
            if (value is not null)
            {
                SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>The item's property; null without an item.</summary>
    public override IReactive? LookupProperty(ref PropertyKey key) => _data?.LookupProperty(ref key);

    /// <inheritdoc />
    public override ISubViewModel CreateInstance(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject clone = SceneObject.Instantiate(SceneObject, parent);
        return clone.GetComponent<SubViewModelFactory>()!;
    }
}
