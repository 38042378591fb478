namespace Wirelace;

/// <summary>A String property used as a parameterized event; the event handles accept only this class.</summary>
public class StringEventBinding : ValueBinding<string?>
{
    /// <summary>Makes a binding to nothing.</summary>
    public StringEventBinding()
    {
    }

    /// <summary>Makes a binding to the String property <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public StringEventBinding(ViewModelBase? viewModel, NameId name, string? fallback = null)
        : base(viewModel, name, PropertyType.String, fallback)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public StringEventBinding(ViewModelBase? viewModel, NameId name, PropertyType type, string? fallback = null)
        : base(viewModel, name, type, fallback)
    {
    }
}
