using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// The engine's global random generator. Game code draws only on the main thread, so in
/// production every match of the process shares one sequence; each thread holds its own
/// generator so that tests seeding it in parallel never disturb each other.
/// </summary>
public static class GameRandom
{
    private const int FloatSteps = 1 << 24;

    [ThreadStatic] private static Random? _random;

    private static Random Current => _random ??= new Random();

    /// <summary>Restarts this thread's sequence from <paramref name="seed"/> (tests only: the game never seeds).</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Current.Next(min, max);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>] with both ends reachable.</summary>
    public static float Range(float min, float max) => FromStep(Current.Next(0, FloatSteps + 1), min, max);

    /// <summary>Number of equal steps a float draw divides its range into; a draw is one of the step + 1 edges.</summary>
    internal const int FloatStepCount = FloatSteps;

    /// <summary>The float of draw <paramref name="step"/> (0 to <see cref="FloatStepCount"/>): the ends are exact.</summary>
    internal static float FromStep(int step, float min, float max)
    {
        if (step >= FloatSteps) return max;
        if (step <= 0) return min;
        float value = min + (max - min) * (step / (float)FloatSteps);

        // Rounding must never step outside the range.
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        return Math.Clamp(value, low, high);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A point uniformly inside the unit circle (the boundary included).</summary>
    public static Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.PI * 2f);
        float radius = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
