using System.Text.Json;
using Tolvane.App.Native.Core;

namespace Tolvane.App.Native.Zendesk;

/// <summary>
/// The help desk: screens, the user's locale and identity, device registration, unread updates and support
/// requests. Every operation but <see cref="Initialize"/> needs it to have run. Calls run on the caller's thread;
/// results arrive on the thread the help desk reports on. The account's ids are passed through, never logged.
/// </summary>
public static class Zendesk
{
    private static Implementations? _current;

    /// <summary>The request provider.</summary>
    public static IZendeskRequestProvider RequestProvider => Require().Provider;

    /// <summary>Makes a new phone-side implementation and request provider (replacing earlier ones), then initialises the plug-in.</summary>
    public static void Initialize(string zendeskUrl, string appId, string clientId) =>
        Initialize(new AndroidZendeskImplementation(), new AndroidZendeskRequestProvider(), zendeskUrl, appId, clientId);

    public static void SetUserLocale(string locale) => Require().Implementation.SetUserLocale(locale);

    public static void SetUserIdentity(string userId) => Require().Implementation.SetUserIdentity(userId);

    public static void ShowHelpCenter(ArticleConfiguration? article, HelpCenterConfiguration? helpCenter, RequestConfiguration? request) =>
        Require().Implementation.ShowHelpCenter(ToJson(article), ToJson(helpCenter), ToJson(request));

    /// <summary>Opens the ticket form of <paramref name="request"/>; a configuration is required.</summary>
    public static void ShowTicketForm(RequestConfiguration request)
    {
        Implementations current = Require();
        ArgumentNullException.ThrowIfNull(request);
        current.Implementation.ShowTicketForm(request.RequestId, ToJson(request));
    }

    public static void ShowTicketList(RequestConfiguration? request) => Require().Implementation.ShowTicketList(ToJson(request));

    public static void ShowArticle(long articleId, ArticleConfiguration? article, HelpCenterConfiguration? helpCenter, RequestConfiguration? request) =>
        Require().Implementation.ShowArticle(articleId, ToJson(article), ToJson(helpCenter), ToJson(request));

    public static void RegisterDeviceToken(string token, Action? success, Action<Exception>? failed) =>
        Require().Implementation.RegisterDeviceToken(token, NativeResult.FromActions(success, failed));

    public static void UnregisterDeviceToken(Action? success, Action<Exception>? failed) =>
        Require().Implementation.UnregisterDeviceToken(NativeResult.FromActions(success, failed));

    /// <summary>Asks for the unread-comment counts by request; <paramref name="success"/> receives the map.</summary>
    public static void GetUpdatesForDevice(Action<Dictionary<string, int>?>? success, Action<Exception>? failed) =>
        Require().Implementation.GetUpdatesForDevice(NativeResult<Dictionary<string, int>>.FromActions(success, failed));

    /// <summary>Puts <paramref name="implementation"/> and <paramref name="provider"/> in force and initialises the first.</summary>
    internal static void Initialize(IZendeskImplementation implementation, IZendeskRequestProvider provider, string zendeskUrl, string appId, string clientId)
    {
        Volatile.Write(ref _current, new Implementations(implementation, provider));
        implementation.Initialize(zendeskUrl, appId, clientId);
    }

    internal static void ResetForTests() => Volatile.Write(ref _current, null);

    private static string? ToJson<T>(T? record)
        where T : class => record is null ? null : JsonSerializer.Serialize(record, NativeJson.WriteOptions);

    private static Implementations Require() =>
        Volatile.Read(ref _current) ?? throw new MissingMethodException("Plugin doesn't initialized. Call Initialize first");

    private sealed record Implementations(IZendeskImplementation Implementation, IZendeskRequestProvider Provider);
}
