namespace Wirelace;

/// <summary>A stand-alone observable holding a boolean (see <see cref="ReactiveValue{T}"/>).</summary>
public sealed class ReactiveBoolean : ReactiveValue<bool>
{
    /// <summary>Makes a value compared with <c>EqualityComparer<bool>.Default</c>.</summary>
    public ReactiveBoolean()
        : base(false, EqualityComparer<bool>.Default)
    {
    }

    /// <summary>Makes a value compared with <paramref name="comparer"/>; null makes every write notify.</summary>
    public ReactiveBoolean(IEqualityComparer<bool>? comparer)
        : base(false, comparer)
    {
    }
}
