namespace Wirelace;

/// <summary>A Integer property used as a parameterized event; the event handles accept only this class.</summary>
public class IntegerEventBinding : ValueBinding<int>
{
    /// <summary>Makes a binding to nothing.</summary>
    public IntegerEventBinding()
    {
    }

    /// <summary>Makes a binding to the Integer property <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public IntegerEventBinding(ViewModelBase? viewModel, NameId name, int fallback = default)
        : base(viewModel, name, PropertyType.Integer, fallback)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public IntegerEventBinding(ViewModelBase? viewModel, NameId name, PropertyType type, int fallback = default)
        : base(viewModel, name, type, fallback)
    {
    }
}
