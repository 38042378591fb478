using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.SurveyMonkey;

/// <summary>
/// Surveys through the phone-side survey utility: one static call per operation, each numbered by a request counter
/// shared by all three (touched only by the caller's thread).
/// </summary>
public sealed class AndroidSurveyMonkeyImplementation : ISurveyMonkeyImplementation
{
    /// <summary>The phone-side survey utility class.</summary>
    public const string UtilsClassName = "com.quarrow.extern.surveymonkey.SurveyMonkeyUtils";

    private readonly INativeClass _utils;
    private int _requestCounter;

    public AndroidSurveyMonkeyImplementation() =>
        _utils = NativeBridge.Current.RequireClass(UtilsClassName);

    public void Schedule(string appName, string surveyHash, Action<NativeResult<SurveyData>?> callback, string? customVariables) =>
        _utils.CallStatic("scheduleSurvey", appName, _requestCounter++, surveyHash, customVariables, JavaCallback.FromAction(callback));

    public void Schedule(
        string surveyHash,
        string alertText,
        string alertBody,
        long afterInstallInterval,
        long afterDeclineInterval,
        long afterAcceptInterval,
        Action<NativeResult<SurveyData>?> callback,
        string? customVariables) =>
        _utils.CallStatic(
            "scheduleSurvey",
            _requestCounter++,
            surveyHash,
            alertText,
            alertBody,
            afterInstallInterval,
            afterDeclineInterval,
            afterAcceptInterval,
            JavaCallback.FromAction(callback));

    public void Show(string surveyHash, Action<NativeResult<SurveyData>?> callback, string? customVariables) =>
        _utils.CallStatic("showSurvey", _requestCounter++, surveyHash, customVariables, JavaCallback.FromAction(callback));
}
