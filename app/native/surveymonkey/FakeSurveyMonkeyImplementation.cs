/*
 * Satisfies the survey interface with empty bodies, so calling code can run unchanged where no
 * survey utility exists. The callback is dropped, not answered with an error, so a caller that
 * waits for a result before going on would wait forever.
 */
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.SurveyMonkey;

/// <summary>For platforms without the survey utility: every operation does nothing and no callback runs.</summary>
public sealed class FakeSurveyMonkeyImplementation : ISurveyMonkeyImplementation
{
    public void Schedule(string appName, string surveyHash, Action<NativeResult<SurveyData>?> callback, string? customVariables)
    {
    }

    public void Schedule(
        string surveyHash,
        string alertText,
        string alertBody,
        long afterInstallInterval,
        long afterDeclineInterval,
        long afterAcceptInterval,
        Action<NativeResult<SurveyData>?> callback,
        string? customVariables)
    {
    }

    public void Show(string surveyHash, Action<NativeResult<SurveyData>?> callback, string? customVariables)
    {
    }
}
