namespace Wirelace;

/// <summary>A stand-alone observable holding a text (see <see cref="ReactiveValue{T}"/>).</summary>
public sealed class ReactiveString : ReactiveValue<string>
{
    /// <summary>Makes a value compared with <c>Comparison.String</c>.</summary>
    public ReactiveString()
        : base(string.Empty, Comparison.String)
    {
    }

    /// <summary>Makes a value compared with <paramref name="comparer"/>; null makes every write notify.</summary>
    public ReactiveString(IEqualityComparer<string>? comparer)
        : base(string.Empty, comparer)
    {
    }
}
