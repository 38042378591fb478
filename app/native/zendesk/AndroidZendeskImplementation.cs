/*
 * Forwards each help-desk operation to a static method of the phone-side plug-in, whose class
 * handle is obtained once in the constructor and shared by all calls. Screen configurations arrive
 * as ready-made text and pass through untouched, null included. Operations that have an outcome
 * take a callback, which is wrapped as a Java callback and passed as the last argument; the others
 * report nothing back.
 */
using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.Zendesk;

/// <summary>The help desk through its phone-side plug-in: one static call per operation, arguments in the same order.</summary>
public sealed class AndroidZendeskImplementation : IZendeskImplementation
{
    /// <summary>The help desk's phone-side plug-in class.</summary>
    public const string PluginClassName = "com.quarrow.extern.zendesk.ZendeskPlugin";

    private readonly INativeClass _plugin;

    /// <summary>
    /// Needs NativeBridge.Current to be in place already, because the class is looked up during
    /// construction and not at the first call.
    /// </summary>
    public AndroidZendeskImplementation() =>
        _plugin = NativeBridge.Current.RequireClass(PluginClassName);

    public void Initialize(string zendeskUrl, string appId, string clientId) => _plugin.CallStatic("initialize", zendeskUrl, appId, clientId);

    public void SetUserLocale(string language) => _plugin.CallStatic("setUserLocale", language);

    public void SetUserIdentity(string userId) => _plugin.CallStatic("setUserIdentity", userId);

    public void ShowHelpCenter(string? articleConfiguration, string? hcConfiguration, string? requestConfiguration) =>
        _plugin.CallStatic("showHelpCenter", articleConfiguration, hcConfiguration, requestConfiguration);

    /// <summary>
    /// The method name and the argument order form the contract with the plug-in; both are plain
    /// strings and values here, so the compiler won't notice a mismatch.
    /// </summary>
    public void ShowTicketForm(string? requestId, string? requestConfiguration) => _plugin.CallStatic("showTicketForm", requestId, requestConfiguration);

    public void ShowTicketList(string? requestConfiguration) => _plugin.CallStatic("showTicketList", requestConfiguration);

    public void ShowArticle(long articleId, string? articleConfiguration, string? hcConfiguration, string? requestConfiguration) =>
        _plugin.CallStatic("showArticle", articleId, articleConfiguration, hcConfiguration, requestConfiguration);

    public void RegisterDeviceToken(string token, Action<NativeResult?> callback) =>
        _plugin.CallStatic("registerDeviceToken", token, JavaCallback.FromAction(callback));

    public void UnregisterDeviceToken(Action<NativeResult?> callback) =>
        _plugin.CallStatic("unregisterDeviceToken", JavaCallback.FromAction(callback));

    /// <summary>
    /// The payload is a map from text to whole number, delivered inside the result wrapper that
    /// also carries an error.
    /// </summary>
    public void GetUpdatesForDevice(Action<NativeResult<Dictionary<string, int>>?> callback) =>
        _plugin.CallStatic("getUpdatesForDevice", JavaCallback.FromAction(callback));
}
