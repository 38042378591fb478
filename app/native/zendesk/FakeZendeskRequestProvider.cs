/*
 * Answers help-desk request calls where no help desk can be reached. The operations that take
 * callbacks share one helper, which builds a new exception and hands it to the error callback on
 * the calling thread, before the call returns; success callbacks and the other arguments are
 * ignored. The two marking calls do nothing, and no state is kept between calls.
 */
namespace Tolvane.App.Native.Zendesk;

/// <summary>For platforms without the plug-in: every result operation fails at once with "Platform not supported".</summary>
public sealed class FakeZendeskRequestProvider : IZendeskRequestProvider
{
    internal const string NotSupported = "Platform not supported";

    public void AddComment(string requestId, string comment, Action<ZendeskComment?>? onSuccess, Action<Exception>? onError) => Fail(onError);

    public void CreateRequest(RequestConfiguration request, Action<ZendeskRequest?>? onSuccess, Action<Exception>? onError) => Fail(onError);

    public void GetAllRequests(Action<ZendeskRequests?>? onSuccess, Action<Exception>? onError) => Fail(onError);

    public void GetComments(string requestId, Action<ZendeskComments?>? onSuccess, Action<Exception>? onError) => Fail(onError);

    public void GetRequest(string requestId, Action<ZendeskRequest?>? onSuccess, Action<Exception>? onError) => Fail(onError);

    public void GetRequestsByStatus(RequestStatus status, Action<ZendeskRequests?>? onSuccess, Action<Exception>? onError) => Fail(onError);

    public void MarkRequestAsRead(string requestId, int commentCount)
    {
    }

    public void MarkRequestAsUnread(string requestId)
    {
    }

    /// <summary>
    /// With a null callback the failure is dropped silently; nothing is thrown to the caller.
    /// </summary>
    private static void Fail(Action<Exception>? onError) => onError?.Invoke(new PlatformNotSupportedException(NotSupported));
}
