namespace Wirelace;

/// <summary>A stand-alone observable holding a 32-bit integer (see <see cref="ReactiveValue{T}"/>).</summary>
public sealed class ReactiveInteger : ReactiveValue<int>
{
    /// <summary>Makes a value compared with <c>EqualityComparer<int>.Default</c>.</summary>
    public ReactiveInteger()
        : base(0, EqualityComparer<int>.Default)
    {
    }

    /// <summary>Makes a value compared with <paramref name="comparer"/>; null makes every write notify.</summary>
    public ReactiveInteger(IEqualityComparer<int>? comparer)
        : base(0, comparer)
    {
    }
}
