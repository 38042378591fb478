namespace Wirelace;

/// <summary>The library's equality comparers, shared by the whole process.</summary>
public static class Comparison
{
    /// <summary>
    /// Floats are equal when |x − y| &lt; max(0.000001 × max(|x|, |y|), 8 × the smallest positive float), or when they
    /// are the same value (so an infinity equals itself); NaN equals nothing. The hash is the float's own.
    /// </summary>
    public static IEqualityComparer<float> Float { get; } = new FloatComparer();

    /// <summary>Ordinal, case-sensitive text equality.</summary>
    public static IEqualityComparer<string> String { get; } = StringComparer.Ordinal;

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        private const float RelativeTolerance = 0.000001f;
        private const float AbsoluteTolerance = 8f * float.Epsilon;

        public bool Equals(float x, float y)
        {
            if (x == y)
            {
                return true;
            }

            float tolerance = MathF.Max(RelativeTolerance * MathF.Max(MathF.Abs(x), MathF.Abs(y)), AbsoluteTolerance);
            return MathF.Abs(x - y) < tolerance;
        }

        public int GetHashCode(float obj) => obj.GetHashCode();
    }
}
