using Tolvane.App.Profile;
using Tolvane.Client.UI;
using Tolvane.Simulation.Settings;

namespace Tolvane.App.States;

/// <summary>
/// Awards the match's experience (the win experience for place 0 or 1, else the loss experience), stores it at
/// once (saturating at the largest value and never below 0), shows the result window and returns to lobby selection when
/// the player proceeds.
/// </summary>
public sealed class BattleResultsState : ControllerStateBase
{
    private readonly IWindowsStack _windowsStack;
    private readonly uint _place;
    private readonly LevelingSettings _levelingSettings;
    private readonly IMetaData _metaData;
    private IBattleResultWindow? _battleResultWindow;

    public BattleResultsState(ApplicationStateFactory applicationStateFactory, IWindowsStack windowsStack, uint place, LevelingSettings levelingSettings, IMetaData metaData)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(windowsStack);
        ArgumentNullException.ThrowIfNull(levelingSettings);
        ArgumentNullException.ThrowIfNull(metaData);
        _windowsStack = windowsStack;
        _place = place;
        _levelingSettings = levelingSettings;
        _metaData = metaData;
    }

    /// <summary>The place the match ended with.</summary>
    public uint Place => _place;

    /// <summary>The experience this match added.</summary>
    public int Gain { get; private set; }

    public override void Initialize()
    {
        _battleResultWindow = LobbyState.Require(_windowsStack.GetWindow<IBattleResultWindow>());
        Gain = _place <= 1 ? _levelingSettings.ExpWinForBattle : _levelingSettings.ExpLoseForBattle;
        _metaData.PlayerExp = AddExperience(_metaData.PlayerExp, Gain);
        _battleResultWindow.SetResults(_place, Gain);
        _windowsStack.ShowWindow(_battleResultWindow);
    }

    public override void Update(float deltaTime)
    {
        if (_battleResultWindow!.Proceed.TryGet())
        {
            NextState = ApplicationStateFactory.CreateSelectLobbyState();
        }
    }

    public override void Dispose() => _windowsStack.DisposeAll();

    /// <summary><paramref name="exp"/> plus <paramref name="gain"/>, held within 0 and the largest experience a profile stores.</summary>
    internal static int AddExperience(int exp, int gain) => (int)Math.Clamp((long)exp + gain, 0L, int.MaxValue);
}
