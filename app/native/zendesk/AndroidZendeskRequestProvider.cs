/*
 * Sends support-request operations to the phone-side provider and returns typed results through a
 * success and an error action. MakeCallback joins the two actions into one result adapter and
 * wraps it as a Java callback, passed as the last argument. When both actions are null it passes
 * null instead, so the operation still runs but its outcome goes unreported; with only one given,
 * the callback is still made.
 */
using System.Text.Json;
using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.Zendesk;

/// <summary>Support requests through the help desk's phone-side request provider: one static call per operation.</summary>
public sealed class AndroidZendeskRequestProvider : IZendeskRequestProvider
{
    /// <summary>The help desk's phone-side request-provider class.</summary>
    public const string ProviderClassName = "com.quarrow.extern.zendesk.ZendeskRequestProvider";

    private readonly INativeClass _provider;

    public AndroidZendeskRequestProvider() =>
        _provider = NativeBridge.Current.RequireClass(ProviderClassName);

    public void AddComment(string requestId, string comment, Action<ZendeskComment?>? onSuccess, Action<Exception>? onError) =>
        _provider.CallStatic("addComment", requestId, comment, MakeCallback(onSuccess, onError));

    /// <summary>
    /// The request crosses the bridge as one JSON text, written with the shared NativeJson options,
    /// so changing those options changes what the provider receives.
    /// </summary>
    public void CreateRequest(RequestConfiguration request, Action<ZendeskRequest?>? onSuccess, Action<Exception>? onError) =>
        _provider.CallStatic("createRequest", JsonSerializer.Serialize(request, NativeJson.WriteOptions), MakeCallback(onSuccess, onError));

    public void GetAllRequests(Action<ZendeskRequests?>? onSuccess, Action<Exception>? onError) =>
        _provider.CallStatic("getAllRequests", MakeCallback(onSuccess, onError));

    public void GetComments(string requestId, Action<ZendeskComments?>? onSuccess, Action<Exception>? onError) =>
        _provider.CallStatic("getComments", requestId, MakeCallback(onSuccess, onError));

    public void GetRequest(string requestId, Action<ZendeskRequest?>? onSuccess, Action<Exception>? onError) =>
        _provider.CallStatic("getRequest", requestId, MakeCallback(onSuccess, onError));

    /// <summary>
    /// The status travels as its enum member name in lower case, so a name such as Open would go
    /// out as "open"; renaming a member therefore changes the text sent. The invariant culture
    /// keeps that text the same whatever language the device uses, for instance under Turkish rules
    /// for the letter I.
    /// </summary>
    public void GetRequestsByStatus(RequestStatus status, Action<ZendeskRequests?>? onSuccess, Action<Exception>? onError) =>
        _provider.CallStatic("getRequestsByStatus", status.ToString().ToLowerInvariant(), MakeCallback(onSuccess, onError));

    /// <summary>
    /// Takes no actions and passes no callback, so the caller gets no confirmation that the mark
    /// was applied.
    /// </summary>
    public void MarkRequestAsRead(string requestId, int commentCount) => _provider.CallStatic("markRequestAsRead", requestId, commentCount);

    public void MarkRequestAsUnread(string requestId) => _provider.CallStatic("markRequestAsUnread", requestId);

    /// <summary>No proxy when neither side listens; otherwise one around the result adapter.</summary>
    private static JavaCallback<NativeResult<T>>? MakeCallback<T>(Action<T?>? onSuccess, Action<Exception>? onError) =>
        onSuccess is null && onError is null ? null : JavaCallback.FromAction(NativeResult<T>.FromActions(onSuccess, onError));
}
