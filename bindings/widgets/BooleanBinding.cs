namespace Wirelace;

/// <summary>A binding of a Boolean property with a fallback.</summary>
public class BooleanBinding : ValueBinding<bool>
{
    /// <summary>Makes a binding to nothing.</summary>
    public BooleanBinding()
    {
    }

    /// <summary>Makes a binding to the Boolean property <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public BooleanBinding(ViewModelBase? viewModel, NameId name, bool fallback = default)
        : base(viewModel, name, PropertyType.Boolean, fallback)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public BooleanBinding(ViewModelBase? viewModel, NameId name, PropertyType type, bool fallback = default)
        : base(viewModel, name, type, fallback)
    {
    }
}
