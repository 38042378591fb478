namespace Tolvane.App.Sdk;

/// <summary>The help-desk wrapper that needs no help desk: every operation does nothing.</summary>
public sealed class FakeZendeskWrapper : IZendeskWrapper
{
    /// <inheritdoc />
    public void Initialize(string url, string applicationId, string oauthClientId)
    {
    }

    /// <inheritdoc />
    public void SetUserIdentity(string playerId)
    {
    }

    /// <inheritdoc />
    public void DeleteAccount()
    {
    }

    /// <inheritdoc />
    public void OpenHelpCenterWindow()
    {
    }

    /// <inheritdoc />
    public void OpenSupportWindow()
    {
    }

    /// <inheritdoc />
    public void SetNotification(Action<bool> callback)
    {
    }

    /// <inheritdoc />
    public void ResetNotificationAction()
    {
    }

    /// <inheritdoc />
    public void EnablePushNotifications()
    {
    }
}
