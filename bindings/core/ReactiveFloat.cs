namespace Wirelace;

/// <summary>A stand-alone observable holding a 32-bit float (see <see cref="ReactiveValue{T}"/>).</summary>
public sealed class ReactiveFloat : ReactiveValue<float>
{
    /// <summary>Makes a value compared with <c>Comparison.Float</c>.</summary>
    public ReactiveFloat()
        : base(0f, Comparison.Float)
    {
    }

    /// <summary>Makes a value compared with <paramref name="comparer"/>; null makes every write notify.</summary>
    public ReactiveFloat(IEqualityComparer<float>? comparer)
        : base(0f, comparer)
    {
    }
}
