/*
 * Defines the request operations callers reach through Zendesk.RequestProvider. Operations with a
 * result take one success and one error callback, and either may be null.
 */
namespace Tolvane.App.Native.Zendesk;

/// <summary>Support requests and their comments; each result arrives on the thread the help desk reports on.</summary>
public interface IZendeskRequestProvider
{
    void AddComment(string requestId, string comment, Action<ZendeskComment?>? onSuccess, Action<Exception>? onError);

    void CreateRequest(RequestConfiguration request, Action<ZendeskRequest?>? onSuccess, Action<Exception>? onError);

    void GetAllRequests(Action<ZendeskRequests?>? onSuccess, Action<Exception>? onError);

    void GetComments(string requestId, Action<ZendeskComments?>? onSuccess, Action<Exception>? onError);

    void GetRequest(string requestId, Action<ZendeskRequest?>? onSuccess, Action<Exception>? onError);

    void GetRequestsByStatus(RequestStatus status, Action<ZendeskRequests?>? onSuccess, Action<Exception>? onError);

    /// <summary>
    /// Has no callback, so a caller can't learn from this call whether the mark took effect.
    /// </summary>
    void MarkRequestAsRead(string requestId, int commentCount);

    void MarkRequestAsUnread(string requestId);
}
