namespace Wirelace;

/// <summary>A binding of a Collection property.</summary>
public class CollectionBinding : Binding
{
    /// <summary>Makes a binding to nothing.</summary>
    public CollectionBinding()
    {
    }

    /// <summary>Makes a binding to the collection <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public CollectionBinding(ViewModelBase? viewModel, NameId name)
        : base(viewModel, name, PropertyType.Collection)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public CollectionBinding(ViewModelBase? viewModel, NameId name, PropertyType type)
        : base(viewModel, name, type)
    {
    }

    /// <summary>The found property when it is an <see cref="ICollection"/>, else null.</summary>
    public ICollection? BoundCollection => LookupProperty() as ICollection;
}
