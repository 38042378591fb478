using Tolvane.Engine;

namespace Tolvane.Simulation.Tests.Extensions;

/// <summary>Counts how many draws a call takes from the engine's generator of this thread.</summary>
internal static class RandomDraws
{
    public static int Count(int seed, Action action)
    {
        GameRandom.Seed(seed);
        action();
        int marker = GameRandom.Range(0, int.MaxValue);
        for (int draws = 0; draws <= 64; draws++)
        {
            GameRandom.Seed(seed);
            for (int i = 0; i < draws; i++) GameRandom.Range(0, 2);
            if (GameRandom.Range(0, int.MaxValue) == marker) return draws;
        }

        throw new InvalidOperationException("The call took more than 64 draws.");
    }
}
