/*
 * Separates the static survey entry point from the platform code that carries a survey out. By the
 * time a call arrives here, SurveyMonkey has folded its success and failure actions into one
 * callback, which is the only way a result comes back.
 */
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.SurveyMonkey;

/// <summary>Shows or schedules surveys; custom variables arrive as a JSON text or null.</summary>
public interface ISurveyMonkeyImplementation
{
    void Schedule(string appName, string surveyHash, Action<NativeResult<SurveyData>?> callback, string? customVariables);

    void Schedule(
        string surveyHash,
        string alertText,
        string alertBody,
        long afterInstallInterval,
        long afterDeclineInterval,
        long afterAcceptInterval,
        Action<NativeResult<SurveyData>?> callback,
        string? customVariables);

    void Show(string surveyHash, Action<NativeResult<SurveyData>?> callback, string? customVariables);
}
