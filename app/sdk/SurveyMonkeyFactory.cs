using Tolvane.Simulation.Settings;

namespace Tolvane.App.Sdk;

/// <summary>Chooses the survey wrapper of this build: the real one.</summary>
public static class SurveyMonkeyFactory
{
    /// <summary>A new <see cref="SurveyMonkeyWrapper"/> over <paramref name="settingsProvider"/>.</summary>
    public static ISurveyMonkeyWrapper Create(IGameSettingsProvider settingsProvider) => new SurveyMonkeyWrapper(settingsProvider);
}
