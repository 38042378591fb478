namespace Wirelace;

/// <summary>A binding of a Float property with a fallback.</summary>
public class FloatBinding : ValueBinding<float>
{
    /// <summary>Makes a binding to nothing.</summary>
    public FloatBinding()
    {
    }

    /// <summary>Makes a binding to the Float property <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public FloatBinding(ViewModelBase? viewModel, NameId name, float fallback = default)
        : base(viewModel, name, PropertyType.Float, fallback)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public FloatBinding(ViewModelBase? viewModel, NameId name, PropertyType type, float fallback = default)
        : base(viewModel, name, type, fallback)
    {
    }
}
