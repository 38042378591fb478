using Tolvane.Client.UI;
using Tolvane.Simulation.Settings;

namespace Tolvane.App.States;

/// <summary>
/// The debug lobby: the start menu, which creates or joins matches by address, or opens the release lobby. In a
/// server build it hands over to the server state at its first update.
/// </summary>
public sealed class DebugLobbyState : ControllerStateBase
{
    private readonly IWindowsStack _windowsStack;
    private readonly EnvironmentSettings _environmentSettings;
    private IStartMenuWindow? _startMenuWindow;
    private StartMenuUpdater? _startMenuUpdater;

    public DebugLobbyState(ApplicationStateFactory applicationStateFactory, IWindowsStack windowsStack, EnvironmentSettings environmentSettings)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(windowsStack);
        ArgumentNullException.ThrowIfNull(environmentSettings);
        _windowsStack = windowsStack;
        _environmentSettings = environmentSettings;
    }

    /// <summary>The start menu, once the state was initialised.</summary>
    public IStartMenuWindow? StartMenuWindow => _startMenuWindow;

    public override void Initialize()
    {
        _startMenuWindow = LobbyState.Require(_windowsStack.GetWindow<IStartMenuWindow>());
        var presets = new List<string>();
        foreach (Simulation.Settings.Environment environment in _environmentSettings.Environments)
        {
            presets.Add(environment.Address);
        }

        _startMenuWindow.SetAddressPresets(presets);
        _startMenuUpdater = new StartMenuUpdater(_startMenuWindow, MatchUris.Instance, ApplicationStateFactory.Frames);
        _windowsStack.ShowWindow(_startMenuWindow);
    }

    public override void Update(float deltaTime)
    {
        if (ApplicationStateFactory.Build.IsServerBuild)
        {
            NextState = ApplicationStateFactory.CreateServerState();
            return;
        }

        _startMenuUpdater!.Update();
        if (_startMenuWindow!.ToLobby.TryGet())
        {
            NextState = ApplicationStateFactory.CreateLobbyState();
        }
        else if (_startMenuUpdater.StartGame.TryGet(out MatchStart start))
        {
            NextState = ApplicationStateFactory.CreateGameplayState(start.Uris, start.Map);
        }
    }

    public override void Dispose() => _windowsStack.DisposeAll();
}
