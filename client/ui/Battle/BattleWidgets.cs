using Tolvane.Engine;

namespace Tolvane.Client.UI;

/// <summary>The root of "barswindow.prefab": where the pooled bars go.</summary>
public sealed class BarsWidget : SceneComponent
{
    public Transform? SquadHpContainer;
    public Transform? HpContainer;
    public Transform? SpawnPointContainer;
}

/// <summary>The root of "battlehud.prefab": the death-circle vignette and its flash.</summary>
public sealed class BattleHudWidget : SceneComponent
{
    public SceneObject? Vignette;
    public SceneObject? Flash;
}

/// <summary>The root of "battlebuttonsbar.prefab": the top bar with the local hero's widget.</summary>
public sealed class BattleButtonsBarWidget : SceneComponent
{
    public HeroWidget? HeroWidget;
    public HeroWidgetAnimations? Animations;
}

/// <summary>The root of "leavemenu.prefab".</summary>
public sealed class LeaveWidget : SceneComponent
{
    [Authored] private UniversalButtonWidget? _backButton;
    [Authored] private UniversalButtonWidget? _closeButton;
    [Authored] private UniversalButtonWidget? _leaveButton;

    public UniversalButtonWidget? BackButton { get => _backButton; set => _backButton = value; }
    public UniversalButtonWidget? CloseButton { get => _closeButton; set => _closeButton = value; }
    public UniversalButtonWidget? LeaveButton { get => _leaveButton; set => _leaveButton = value; }
}

/// <summary>The root of "battleresult.prefab".</summary>
public sealed class BattleResultWidget : SceneComponent
{
}
