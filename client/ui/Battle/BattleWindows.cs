/*
 * Gives match code narrow interfaces over the bars, the HUD, the top bar, the leave menu and the
 * result screen, with one window class behind each. Output takes two routes: some calls reach
 * through Widget and are dropped while it is null, while others write strings into view-model
 * properties that the constructor looked up. Input comes back as UIMessage objects, also obtained
 * in the constructors from event keys. A message reads as set only during the frame in which it
 * was raised, so callers have to poll it every frame.
 */
using System.Globalization;
using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>Where the bar updaters parent their pooled bars.</summary>
public interface IBarsWindow : IExtendedWindow
{
    /// <summary>Null while loading.</summary>
    Transform? GetSquadHpContainer();

    /// <summary>
    /// Null while loading, and also when the prefab leaves the field unassigned, so a null answer
    /// should not be cached.
    /// </summary>
    Transform? GetHpContainer();

    Transform? GetSpawnPointContainer();
}

/// <summary>The HUD with the death-circle vignette.</summary>
public interface IBattleHudScreen : IExtendedWindow
{
    void SetVignette(bool active);
}

/// <summary>The top bar: heroes alive, the local hero's widget and the menu button.</summary>
public interface IBattleButtonsBarWindow : IExtendedWindow
{
    /// <summary>
    /// The same object for the window's whole life; it is the set state inside it that lasts one
    /// frame.
    /// </summary>
    UIMessage LeaveMenu { get; }

    void UpdateAliveCount(int value);

    /// <summary>
    /// Nothing is kept for later: values sent before the widget exists are lost and have to be sent
    /// again.
    /// </summary>
    void UpdateHeroWidget(int level, float health, float maxHealth, float mana, float maxMana);

    void PlayManaChange(float currentMana, float maxMana);

    void PlayNotEnoughMana();
}

/// <summary>The leave menu.</summary>
public interface ILeaveWindow : IExtendedWindow
{
    UIMessage Leave { get; }

    UIMessage Close { get; }
}

/// <summary>The match result.</summary>
public interface IBattleResultWindow : IExtendedWindow
{
    UIMessage Proceed { get; }

    /// <summary>
    /// Place counts from 1; the number is shown with a leading "#".
    /// </summary>
    void SetResults(uint place, int xp);
}

public sealed class BarsWindow : BaseWindow<BarsWidget>, IBarsWindow
{
    public BarsWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, windowId, resourceIds)
    {
    }

    public Transform? GetSquadHpContainer() => Widget?.SquadHpContainer;

    public Transform? GetHpContainer() => Widget?.HpContainer;

    public Transform? GetSpawnPointContainer() => Widget?.SpawnPointContainer;
}

public sealed class BattleHudScreen : BaseWindow<BattleHudWidget>, IBattleHudScreen
{
    /// <summary>
    /// The last value SetVignette took while a widget existed. It starts false, so a first call
    /// with false does not flash.
    /// </summary>
    private bool _activated;

    public BattleHudScreen(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, windowId, resourceIds)
    {
    }

    /// <summary>The flash fires once per on-to-off change (it hides itself through its own animation).</summary>
    public void SetVignette(bool active)
    {
        if (Widget is not { } widget)
        {
            // Returns without touching _activated, so a true sent during loading is not remembered
            // and a later false will not flash.
            return;
        }

        widget.Vignette?.SetActive(active);
        // For the calls true, false, false the flash is switched on at the second only; the third
        // finds _activated already false.
        if (!active && _activated)
        {
            widget.Flash?.SetActive(true);
        }

        // Has to stay after the test above, which compares against the previous value.
        _activated = active;
    }
}

public sealed class BattleButtonsBarWindow : ViewModelWindow<BattleButtonsBarWidget>, IBattleButtonsBarWindow
{
    public const string MenuEvent = "battle-button-bar-window/event/menu";
    public const string AliveCountPath = "battle-button-bar-window/alive-count";

    private readonly IMutableProperty<string> _aliveCount;

    public BattleButtonsBarWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        LeaveMenu = MessageOn(MenuEvent);
        _aliveCount = RequireString(AliveCountPath);
    }

    public UIMessage LeaveMenu { get; }

    /// <summary>
    /// Goes through the view-model property instead of Widget, so unlike the hero calls below it
    /// does not depend on the widget being present.
    /// </summary>
    public void UpdateAliveCount(int value) => _aliveCount.Value = NumberTexts.Of(value);

    public void UpdateHeroWidget(int level, float health, float maxHealth, float mana, float maxMana) =>
        Widget?.HeroWidget?.UpdateHeroWidget(level, health, maxHealth, mana, maxMana);

    public void PlayManaChange(float currentMana, float maxMana) => Widget?.Animations?.OnManaChange(currentMana, maxMana);

    public void PlayNotEnoughMana() => Widget?.Animations?.OnLackingMana();
}

public sealed class LeaveWindow : ViewModelWindow<LeaveWidget>, ILeaveWindow
{
    public const string CloseEvent = "leave-window/event/close";
    public const string LeaveEvent = "leave-window/event/leave";

    public LeaveWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        Close = MessageOn(CloseEvent);
        Leave = MessageOn(LeaveEvent);
    }

    public UIMessage Leave { get; }

    public UIMessage Close { get; }
}

public sealed class BattleResultWindow : ViewModelWindow<BattleResultWidget>, IBattleResultWindow
{
    public const string ProceedEvent = "battle-result/event/proceed";
    public const string PlacePath = "battle-result/place";
    public const string StylePath = "battle-result/style";
    public const string XpPath = "battle-result/xp";

    private readonly IMutableProperty<string> _place;
    private readonly IMutableProperty<string> _style;
    private readonly IMutableProperty<string> _xp;

    public BattleResultWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        Proceed = MessageOn(ProceedEvent);
        _place = RequireString(PlacePath);
        _style = RequireString(StylePath);
        _xp = RequireString(XpPath);
    }

    public UIMessage Proceed { get; }

    public void SetResults(uint place, int xp)
    {
        // Places 0 and 1 both select "Win"; SetResults(3, 120) gives style "Lose", place "#3" and
        // xp "120".
        _style.Value = place <= 1 ? "Win" : "Lose";
        _place.Value = string.Format(CultureInfo.InvariantCulture, "#{0}", place);
        _xp.Value = xp.ToString(CultureInfo.InvariantCulture);
    }
}
