namespace Tolvane.App.States;

/// <summary>Chooses the lobby: the release lobby in a release build, else the debug lobby.</summary>
public sealed class SelectLobbyState : ControllerStateBase
{
    public SelectLobbyState(ApplicationStateFactory applicationStateFactory)
        : base(applicationStateFactory)
    {
    }

    public override void Initialize() => NextState = ApplicationStateFactory.Build.IsReleaseBuild
        ? ApplicationStateFactory.CreateLobbyState()
        : ApplicationStateFactory.CreateDebugLobbyState();
}
