using System.Globalization;
using Tolvane.App.Native.SurveyMonkey;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.App.Sdk;

/// <summary>The survey wrapper over the survey facade; it reads the settings at each use.</summary>
public sealed class SurveyMonkeyWrapper : ISurveyMonkeyWrapper
{
    private readonly IGameSettingsProvider _settingsProvider;

    /// <summary>A wrapper reading the survey id from <paramref name="settingsProvider"/>.</summary>
    public SurveyMonkeyWrapper(IGameSettingsProvider settingsProvider) =>
        _settingsProvider = settingsProvider ?? throw new ArgumentNullException(nameof(settingsProvider));

    /// <inheritdoc />
    public string Hash => _settingsProvider.GameSettingsWrapper?.SurveyMonkeyHash ?? string.Empty;

    /// <inheritdoc />
    public void Show() => SurveyMonkey.Show(Hash, OnCompleted, OnFailed);

    private static void OnCompleted(SurveyData? data) =>
        Log.Info(
            string.Format(CultureInfo.InvariantCulture, "[SurveyMonkey] Respondent id={0}, completion={1},", data?.RespondentID, data?.CompletionStatus) +
            string.Format(CultureInfo.InvariantCulture, "started at {0}", data?.DateStarted));

    private static void OnFailed(Exception exception) => Log.Error("[SurveyMonkey] Was error with next message:" + exception.Message);
}
