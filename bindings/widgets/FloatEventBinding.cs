namespace Wirelace;

/// <summary>A Float property used as a parameterized event; the event handles accept only this class.</summary>
public class FloatEventBinding : ValueBinding<float>
{
    /// <summary>Makes a binding to nothing.</summary>
    public FloatEventBinding()
    {
    }

    /// <summary>Makes a binding to the Float property <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public FloatEventBinding(ViewModelBase? viewModel, NameId name, float fallback = default)
        : base(viewModel, name, PropertyType.Float, fallback)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public FloatEventBinding(ViewModelBase? viewModel, NameId name, PropertyType type, float fallback = default)
        : base(viewModel, name, type, fallback)
    {
    }
}
