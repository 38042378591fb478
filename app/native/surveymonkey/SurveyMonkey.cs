using System.Text.Json;
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.SurveyMonkey;

/// <summary>
/// Shows or schedules a survey by its hash and hands back the respondent's answers or the error. Calls run on the
/// caller's thread; the callbacks on the thread the survey utility reports on.
/// </summary>
public static class SurveyMonkey
{
    private static ISurveyMonkeyImplementation? _implementation;

    /// <summary>The implementation in force: the phone-side one, made on first use.</summary>
    internal static ISurveyMonkeyImplementation Implementation
    {
        get => _implementation ??= new AndroidSurveyMonkeyImplementation();
        set => _implementation = value;
    }

    public static void Schedule(string appName, string surveyHash, Action<SurveyData?>? callback, Action<Exception>? failed, Dictionary<object, object?>? customVariables = null) =>
        Implementation.Schedule(appName, surveyHash, NativeResult<SurveyData>.FromActions(callback, failed), ToJson(customVariables));

    public static void Schedule(
        string surveyHash,
        string alertText,
        string alertBody,
        long afterInstallInterval,
        long afterDeclineInterval,
        long afterAcceptInterval,
        Action<SurveyData?>? callback,
        Action<Exception>? failed,
        Dictionary<object, object?>? customVariables = null) =>
        Implementation.Schedule(
            surveyHash,
            alertText,
            alertBody,
            afterInstallInterval,
            afterDeclineInterval,
            afterAcceptInterval,
            NativeResult<SurveyData>.FromActions(callback, failed),
            ToJson(customVariables));

    public static void Show(string surveyHash, Action<SurveyData?>? callback, Action<Exception>? failed, Dictionary<object, object?>? customVariables = null) =>
        Implementation.Show(surveyHash, NativeResult<SurveyData>.FromActions(callback, failed), ToJson(customVariables));

    internal static void ResetForTests() => _implementation = null;

    private static string? ToJson(Dictionary<object, object?>? customVariables)
    {
        if (customVariables is null)
        {
            return null;
        }

        // Keys are written by their text, as a JSON object's member names must be.
        var members = new Dictionary<string, object?>(customVariables.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<object, object?> entry in customVariables)
        {
            members[Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? ""] = entry.Value;
        }

        return JsonSerializer.Serialize(members, NativeJson.WriteOptions);
    }
}
