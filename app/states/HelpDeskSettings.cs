namespace Tolvane.App.States;

/// <summary>The help-desk account the start-up chain signs in to. These are settings, never logged.</summary>
public sealed class HelpDeskSettings
{
    /// <summary>The help-desk account's address.</summary>
    public string Address { get; init; } = "https://tolvane.zendesk.example";

    /// <summary>The application id of the account.</summary>
    public string ApplicationId { get; init; } = "b31e94a05c2f8d7716e0a4b9c35f2e8801d6c4a97b3e5f20";

    /// <summary>The client id of the account.</summary>
    public string ClientId { get; init; } = "mobile_sdk_client_a4c07d3fb95e21c8d06b";

    /// <inheritdoc />
    public override string ToString() => "Help-desk account";
}
