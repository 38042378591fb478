using Tolvane.App.Native.Zendesk;

namespace Tolvane.App.Sdk;

/// <summary>What the help-desk wrapper uses of the help-desk facade; the default forwards to <see cref="Zendesk"/>.</summary>
internal interface IHelpDeskFacade
{
    void Initialize(string url, string applicationId, string oauthClientId);

    void SetUserLocale(string locale);

    void SetUserIdentity(string userId);

    void ShowHelpCenter(ArticleConfiguration article, HelpCenterConfiguration helpCenter);

    void ShowTicketList(RequestConfiguration? request);

    void GetUpdatesForDevice(Action<Dictionary<string, int>?> success, Action<Exception> failed);
}
