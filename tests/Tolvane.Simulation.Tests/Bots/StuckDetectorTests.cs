using System.Numerics;
using Tolvane.Simulation.Bots;

namespace Tolvane.Simulation.Tests.Bots;

public sealed class StuckDetectorTests
{
    public static TheoryData<float[], float[], bool[]> Walks => new()
    {
        // Times, x positions, and IsStucked after each update. Checks fall at 1, 2, 3 ... (window 1 from time 0).
        { [0.5f, 1f, 1.5f, 2f], [5f, 5f, 9f, 5.05f], [false, false, false, true] },
        // Between checks the result holds however far the agent goes.
        { [1f, 2f, 2.2f, 2.9f, 3f], [5f, 5f, 50f, 90f, 90f], [false, true, true, true, false] },
        // Exactly the threshold distance (0.1) is not movement.
        { [1f, 2f], [5f, 5.1f], [false, true] },
        // Starting within 0.1 of the origin: stuck at the first check.
        { [1f], [0.05f], [true] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Update_ChecksOncePerWindow_AgainstTheLastMovingPosition(float[] times, float[] xs, bool[] stuck)
    {
        var detector = new StuckDetector(0.1f, 1f, 0f);
        for (int i = 0; i < times.Length; i++)
        {
            detector.Update(new Vector3(xs[i], 0f, 0f), times[i]);
            Assert.True(stuck[i] == detector.IsStucked, $"step {i} at t={times[i]}");
        }
    }
}
