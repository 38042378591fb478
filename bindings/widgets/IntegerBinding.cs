namespace Wirelace;

/// <summary>A binding of a Integer property with a fallback.</summary>
public class IntegerBinding : ValueBinding<int>
{
    /// <summary>Makes a binding to nothing.</summary>
    public IntegerBinding()
    {
    }

    /// <summary>Makes a binding to the Integer property <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public IntegerBinding(ViewModelBase? viewModel, NameId name, int fallback = default)
        : base(viewModel, name, PropertyType.Integer, fallback)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public IntegerBinding(ViewModelBase? viewModel, NameId name, PropertyType type, int fallback = default)
        : base(viewModel, name, type, fallback)
    {
    }
}
