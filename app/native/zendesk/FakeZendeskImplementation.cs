/*
 * Stands in for the help desk where the plug-in is missing. Operations without a callback return
 * at once, while the three with one answer with an error result, so callers take their normal
 * failure path and aren't left waiting.
 */
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.Zendesk;

/// <summary>For platforms without the plug-in: screens do nothing, registrations and updates answer "Not implemented for current platform".</summary>
public sealed class FakeZendeskImplementation : IZendeskImplementation
{
    internal const string NotImplemented = "Not implemented for current platform";

    public void Initialize(string zendeskUrl, string appId, string clientId)
    {
    }

    public void SetUserLocale(string language)
    {
    }

    public void SetUserIdentity(string userId)
    {
    }

    public void ShowHelpCenter(string? articleConfiguration, string? hcConfiguration, string? requestConfiguration)
    {
    }

    public void ShowTicketForm(string? requestId, string? requestConfiguration)
    {
    }

    public void ShowTicketList(string? requestConfiguration)
    {
    }

    public void ShowArticle(long articleId, string? articleConfiguration, string? hcConfiguration, string? requestConfiguration)
    {
    }

    /// <summary>
    /// The callback runs on the caller's thread before this method returns, so the caller must have
    /// its own state ready beforehand. A null callback is tolerated and skipped.
    /// </summary>
    public void RegisterDeviceToken(string token, Action<NativeResult?> callback) => callback?.Invoke(new NativeResult { Error = NotImplemented });

    public void UnregisterDeviceToken(Action<NativeResult?> callback) => callback?.Invoke(new NativeResult { Error = NotImplemented });

    /// <summary>
    /// Only Error is set, so the caller must check it before reading any counts.
    /// </summary>
    public void GetUpdatesForDevice(Action<NativeResult<Dictionary<string, int>>?> callback) =>
        callback?.Invoke(new NativeResult<Dictionary<string, int>> { Error = NotImplemented });
}
