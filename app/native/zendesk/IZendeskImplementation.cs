/*
 * Separates the static Zendesk class, which serializes configurations and wraps callbacks, from
 * the code that reaches the help desk. Zendesk calls Initialize right after putting an
 * implementation in force.
 */
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.Zendesk;

/// <summary>The help desk's screens and device registration; configurations arrive as JSON texts (null when absent).</summary>
public interface IZendeskImplementation
{
    void Initialize(string zendeskUrl, string appId, string clientId);

    void SetUserLocale(string language);

    void SetUserIdentity(string userId);

    void ShowHelpCenter(string? articleConfiguration, string? hcConfiguration, string? requestConfiguration);

    /// <summary>
    /// Zendesk takes requestId from the same configuration it serializes, so the id is passed both
    /// alone and inside the JSON.
    /// </summary>
    void ShowTicketForm(string? requestId, string? requestConfiguration);

    void ShowTicketList(string? requestConfiguration);

    void ShowArticle(long articleId, string? articleConfiguration, string? hcConfiguration, string? requestConfiguration);

    void RegisterDeviceToken(string token, Action<NativeResult?> callback);

    void UnregisterDeviceToken(Action<NativeResult?> callback);

    void GetUpdatesForDevice(Action<NativeResult<Dictionary<string, int>>?> callback);
}
