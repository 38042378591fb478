/*
 * Checks that the wrapper answers for indexes from zero to one below the number of phases, and
 * reports any other index as not found instead of throwing.
 */
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

public sealed class DeathCircleSettingsWrapperTests
{
    [Theory]
    [InlineData(3, -1, false)]
    [InlineData(3, 0, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, int.MaxValue, false)]
    [InlineData(0, 0, false)]
    public void TryGetDeathCircleSettings_AnswersOnlyForPhaseIndexes(int phases, int index, bool found)
    {
        // Each phase is a separate object, and the check below compares references, so the wrapper
        // must hand out the very object at that index and not an equal copy.
        DeathCircleData[] circles = Enumerable.Range(0, phases).Select(i => SettingsDocuments.Circle(100 - i, 50 - i)).ToArray();
        var wrapper = new DeathCircleSettingsWrapper(new DeathCircleSettings { DeathCircles = circles });

        Assert.Equal(phases > 0, wrapper.HasDeathCircles());
        Assert.Equal(found, wrapper.HasDeathCirclesSettings(index));
        Assert.Equal(found, wrapper.TryGetDeathCircleSettings(index, out DeathCircleData? settings));
        if (found) Assert.Same(circles[index], settings);
        else Assert.Null(settings);
    }
}
