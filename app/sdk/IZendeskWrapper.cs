namespace Tolvane.App.Sdk;

/// <summary>The help desk: identity, the help center, support requests and unread-update notices.</summary>
public interface IZendeskWrapper
{
    /// <summary>Initialises the help desk and identifies the player by the analytics device key.</summary>
    void Initialize(string url, string applicationId, string oauthClientId);

    /// <summary>Identifies the player; nothing for an empty id or before <see cref="Initialize"/>.</summary>
    void SetUserIdentity(string playerId);

    /// <summary>Does nothing.</summary>
    void DeleteAccount();

    /// <summary>Opens the help center without its contact buttons.</summary>
    void OpenHelpCenterWindow();

    /// <summary>Opens the player's support requests with the device metadata; an error line before <see cref="Initialize"/>.</summary>
    void OpenSupportWindow();

    /// <summary>Keeps <paramref name="callback"/> and asks for unread updates; each kept callback hears once whether there are any.</summary>
    void SetNotification(Action<bool> callback);

    /// <summary>Forgets the kept callbacks.</summary>
    void ResetNotificationAction();

    /// <summary>Does nothing.</summary>
    void EnablePushNotifications();
}
