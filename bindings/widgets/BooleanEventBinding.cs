namespace Wirelace;

/// <summary>A Boolean property used as a parameterized event; the event handles accept only this class.</summary>
public class BooleanEventBinding : ValueBinding<bool>
{
    /// <summary>Makes a binding to nothing.</summary>
    public BooleanEventBinding()
    {
    }

    /// <summary>Makes a binding to the Boolean property <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public BooleanEventBinding(ViewModelBase? viewModel, NameId name, bool fallback = default)
        : base(viewModel, name, PropertyType.Boolean, fallback)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public BooleanEventBinding(ViewModelBase? viewModel, NameId name, PropertyType type, bool fallback = default)
        : base(viewModel, name, type, fallback)
    {
    }
}
