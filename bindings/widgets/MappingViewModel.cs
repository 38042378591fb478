using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// A view model made of bindings: each link offers, under a name and kind of its own, the property another binding
/// finds. Lookups walk the links in order and allocate nothing.
/// </summary>
public sealed class MappingViewModel : ViewModelBase, ISchema
{
    /// <summary>The authored links.</summary>
    public Link[] links = Array.Empty<Link>();

    /// <inheritdoc />
    public override ISchema Schema => this;

    /// <inheritdoc />
    public override IReactive? LookupProperty(ref PropertyKey key)
    {
        Link[] all = links;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].type == key.Type && all[i].id == key.Id)
            {
                return all[i].binding?.LookupProperty();
            }
        }

        return null;
    }

    /// <inheritdoc />
    public void GetProperties(List<PropertyKey> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        for (int i = 0; i < links.Length; i++)
        {
            properties.Add(links[i].Key);
        }
    }

    /// <inheritdoc />
    public ISchema? GetNestedSchema(ref PropertyKey key) => null;

    /// <summary>One offered property: its name and kind, and the binding that finds it.</summary>
    [AuthoredData]
    public struct Link
    {
        /// <summary>The offered name.</summary>
        public NameId id;

        /// <summary>The offered kind.</summary>
        public PropertyType type;

        /// <summary>What the offered property is.</summary>
        public Binding? binding;

        /// <summary>The offered key.</summary>
        public readonly PropertyKey Key => new(id, type);
    }
}
