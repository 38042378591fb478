/*
 * Checks that the provider builds a new wrapper from each document it accepts, and that a refused
 * document leaves the earlier wrapper, or null, in place.
 */
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

public sealed class GameSettingsProviderTests
{
    [Fact]
    public void SetSettings_OfUsableDocument_MakesANewWrapperForExperienceZero()
    {
        var provider = new GameSettingsProvider();
        Assert.Null(provider.GameSettingsWrapper);

        Assert.True(provider.SetSettings(SettingsDocuments.Document(50, 0)));
        IGameSettingsWrapper first = provider.GameSettingsWrapper;
        Assert.Equal(0f, first.PlayerSettingsWrapper.FindNeutralSquadRadius);

        // Moves the first wrapper on to experience 60, so the radius of 0 below shows that a new
        // wrapper starts again from zero and does not take over the progress.
        first.UpdateSettingsPreset(60f);
        Assert.True(provider.SetSettings(SettingsDocuments.Document(0, 50)));
        Assert.NotSame(first, provider.GameSettingsWrapper);
        Assert.Equal(0f, provider.GameSettingsWrapper.PlayerSettingsWrapper.FindNeutralSquadRadius);
    }

    [Fact]
    public void SetSettings_OfFailingDocument_LogsEachProblemAndKeepsTheOneInForce()
    {
        var provider = new GameSettingsProvider();
        GameSettings good = SettingsDocuments.Document(0);
        Assert.True(provider.SetSettings(good));
        IGameSettingsWrapper inForce = provider.GameSettingsWrapper;

        GameSettings bad = SettingsDocuments.Document(5, 10);
        // The document now has two faults, no preset for experience zero and a phase without
        // duration, and each must give its own error line.
        bad.SettingsPresets.SettingsPresets[0].Preset.DeathCircleSettings.DeathCircles[0].DurationSec = 0f;
        // Opened after the good document was set, so only messages from the refusal are counted.
        using var log = new LogCapture();

        Assert.False(provider.SetSettings(bad));

        Assert.Same(inForce, provider.GameSettingsWrapper);
        Assert.Same(good.ReleaseSettings, provider.GameSettingsWrapper.ReleaseSettings);
        Assert.Equal(2, log.Messages.Count);
        Assert.All(log.Messages, m => Assert.Equal(LogType.Error, m.Type));
        Assert.All(log.Messages, m => Assert.StartsWith("[GameSettingsProvider] Game settings refused: ", m.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void SetSettings_OfFailingFirstDocument_LeavesNoWrapper()
    {
        var provider = new GameSettingsProvider();
        using var log = new LogCapture();
        // A document left at its defaults holds no presets and is refused, so callers must heed
        // the result before they use the wrapper.
        Assert.False(provider.SetSettings(new GameSettings()));
        Assert.Null(provider.GameSettingsWrapper);
        Assert.NotEmpty(log.Errors);
    }
}
