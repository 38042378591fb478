/*
 * Forwards help-desk calls to the static Zendesk class and keeps no state of its own.
 * ZendeskWrapper reaches it through IHelpDeskFacade, so its internal constructor can take another
 * implementation. Checks such as whether initialisation ran are made in the wrapper, not here.
 */
using Tolvane.App.Native.Zendesk;

namespace Tolvane.App.Sdk;

/// <summary>The help-desk facade of the native services.</summary>
internal sealed class ZendeskFacade : IHelpDeskFacade
{
    public void Initialize(string url, string applicationId, string oauthClientId) => Zendesk.Initialize(url, applicationId, oauthClientId);

    public void SetUserLocale(string locale) => Zendesk.SetUserLocale(locale);

    public void SetUserIdentity(string userId) => Zendesk.SetUserIdentity(userId);

    public void ShowHelpCenter(ArticleConfiguration article, HelpCenterConfiguration helpCenter) => Zendesk.ShowHelpCenter(article, helpCenter, null);

    public void ShowTicketList(RequestConfiguration? request) => Zendesk.ShowTicketList(request);

    public void GetUpdatesForDevice(Action<Dictionary<string, int>?> success, Action<Exception> failed) => Zendesk.GetUpdatesForDevice(success, failed);
}
