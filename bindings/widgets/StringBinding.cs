namespace Wirelace;

/// <summary>A binding of a String property with a fallback.</summary>
public class StringBinding : ValueBinding<string?>
{
    /// <summary>Makes a binding to nothing.</summary>
    public StringBinding()
    {
    }

    /// <summary>Makes a binding to the String property <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public StringBinding(ViewModelBase? viewModel, NameId name, string? fallback = null)
        : base(viewModel, name, PropertyType.String, fallback)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public StringBinding(ViewModelBase? viewModel, NameId name, PropertyType type, string? fallback = null)
        : base(viewModel, name, type, fallback)
    {
    }
}
