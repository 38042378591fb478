/*
 * Passes the configured account to the help desk wrapper on entry and goes on to the lobby choice
 * at the next update, without checking how the initialisation went.
 */
using Tolvane.App.Sdk;

namespace Tolvane.App.States;

/// <summary>Initialises the help desk, which also identifies the player.</summary>
public sealed class ZendeskInitializationState : ControllerStateBase
{
    private readonly IZendeskWrapper _zendeskWrapper;
    private readonly HelpDeskSettings _account;

    public ZendeskInitializationState(ApplicationStateFactory applicationStateFactory, IZendeskWrapper zendeskWrapper, HelpDeskSettings account)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(zendeskWrapper);
        // Initialize reads three values from the account, so a null is rejected here at
        // construction.
        ArgumentNullException.ThrowIfNull(account);
        _zendeskWrapper = zendeskWrapper;
        _account = account;
    }

    public override void Initialize() => _zendeskWrapper.Initialize(_account.Address, _account.ApplicationId, _account.ClientId);

    public override void Update(float deltaTime) => NextState = ApplicationStateFactory.CreateSelectLobbyState();
}
