/*
 * Feeds the battle HUD from the simulated world, once per update. One class ties squads to the
 * buttons of the controls window: the follower overrides attach and release a button, while a
 * separate pass over the squad table works out cost, cooldown and state. The other obtains the
 * windows in its constructor, shows most of them at once, and does nothing in UpdateWorldState
 * until InitializeForCharacter has named the local hero. Windows may be missing, so calls to them
 * are guarded, and missing rows leave a button as it was or lead to the fallen-hero display.
 */
using Korframe.Ecs;
using Tolvane.Client.UI;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Client.View;

/// <summary>
/// Binds each of the local player's squads to the squad button of its slot and keeps cost, cooldown and state
/// current. The controls window offers no buttons until its template has loaded, and a slot may lie beyond the
/// buttons it offers: such a squad is refused for now (and offered again next frame) rather than indexing past the
/// list.
/// </summary>
public sealed class SquadButtonsUpdater : WorldFollower<ISquadButtonWindow>
{
    private readonly IPlayerControllerWindow? _controlsWindow;
    private readonly SquadSettingsWrapper _squadSettingsWrapper;

    public SquadButtonsUpdater(IPlayerControllerWindow? controlsWindow, SquadSettingsWrapper squadSettingsWrapper)
    {
        _controlsWindow = controlsWindow;
        _squadSettingsWrapper = squadSettingsWrapper ?? throw new ArgumentNullException(nameof(squadSettingsWrapper));
    }

    protected override void AfterUpdate(WorldState worldState) => UpdateMissionButtons(worldState);

    public override ITable? GetTable() => World.GetRefTable<SquadBehaviour>();

    /// <summary>
    /// The followed table holds squads alone, so there is nothing to filter here; Factory does the
    /// refusing.
    /// </summary>
    public override bool HasEntityWithId(uint entityId, int entityIndex) => true;

    /// <summary>
    /// Refuses squads that fail the ally test and squads whose slot has no button at the moment. No
    /// button is touched before both checks have passed.
    /// </summary>
    public override CreationResult<ISquadButtonWindow> Factory(uint entityId, int entityIndex)
    {
        WorldState world = World;
        if (!WorldExtensions.IsAlly(world, entityId, LocalCharacterEntity))
        {
            return CreationResult<ISquadButtonWindow>.NotCreated;
        }

        // The index is a row of the table GetTable returns, so the two must keep naming the same
        // table; Update relies on this as well.
        SquadBehaviour squad = world.GetRefTable<SquadBehaviour>().ComponentAt(entityIndex);
        ISquadButtonWindow? button = ButtonAt(squad.AssociationSlotIndex);
        if (button is null)
        {
            return CreationResult<ISquadButtonWindow>.NotCreated;
        }

        // The cast cannot overflow, because ButtonAt returned a button only for a slot below the
        // list's count.
        button.Init(squad, (int)squad.AssociationSlotIndex);
        return new CreationResult<ISquadButtonWindow>(button);
    }

    public override void Update(uint entityId, int entityIndex, ISquadButtonWindow viewElement) =>
        viewElement.Update(World.GetRefTable<SquadBehaviour>().ComponentAt(entityIndex));

    /// <summary>
    /// The button belongs to the controls window and is not destroyed or pooled, just put back to
    /// its empty state.
    /// </summary>
    public override void Dispose(uint entityId, ISquadButtonWindow viewElement) => viewElement.SetState(SquadButtonState.Empty, true);

    /// <summary>Cost, cooldown and state of the button of every squad of the local hero.</summary>
    public void UpdateMissionButtons(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        var hero = new Entity(LocalCharacterEntity);
        for (int i = 0; i < squads.Count; i++)
        {
            SquadBehaviour squad = squads.ComponentAt(i);
            uint heroId = squad.Character?.EntityId.Id ?? 0;
            // A squad without a character yields 0. Testing for 0 separately keeps such a squad
            // from matching while the local hero's id is itself 0.
            if (heroId == 0 || heroId != LocalCharacterEntity)
            {
                continue;
            }

            Entity entity = squads.EntityAt(i);
            // Cooldown and unit count are rows of the squad, slots and mana are rows of its hero.
            // If one of the four is missing, the button keeps its last look for this update.
            ref MissionCooldownComponent cooldown = ref world.GetTable<MissionCooldownComponent>().FindComponent(entity, out bool hasCooldown);
            ref UnitCountComponent count = ref world.GetTable<UnitCountComponent>().FindComponent(entity, out bool hasCount);
            ref Slots slots = ref world.GetTable<Slots>().FindComponent(hero, out bool hasSlots);
            ref ManaComponent mana = ref world.GetTable<ManaComponent>().FindComponent(hero, out bool hasMana);
            if (!hasCooldown || !hasCount || !hasSlots || !hasMana)
            {
                continue;
            }

            SquadTypeSettings? settings = _squadSettingsWrapper.GetSettings(squad.SettingsId, squad.SettingsGroup);
            // The slot test asks whether the hero holds any squad at all, not whether this squad's
            // own slot is filled. ButtonAt is asked again because the window may offer no button
            // for the slot.
            if (settings is null || !HoldsASquad(slots.SlotSquadAssociation) || ButtonAt(squad.AssociationSlotIndex) is not { } button)
            {
                continue;
            }

            // The cost follows the current unit count, so it falls as units are lost. With a base
            // of 10, 2 per unit and 15 units it is 40, and exactly 40 mana is enough.
            float manaCost = settings.ManaCostBase + (settings.ManaCostPerUnit * count.Count);
            bool enoughMana = mana.Mana >= manaCost;
            button.UpdateManaCost(manaCost);
            float timeLeft = cooldown.CooldownFinishTime - world.ServerTime;
            SquadButtonState state;
            // Cooldown outranks stun and lack of mana. A finish time of 12.5 at server time 10
            // leaves 2.5 and shows the cooldown; at 0 or less only the state changes and
            // UpdateCooldown is not called.
            if (timeLeft > 0f)
            {
                button.UpdateCooldown(timeLeft);
                state = SquadButtonState.Cooldown;
            }
            else
            {
                state = world.GetTable<StunComponent>().HasComponent(entity) || !enoughMana ? SquadButtonState.Deactivated : SquadButtonState.Active;
            }

            // Affordability is passed beside the state, so a button on cooldown is still told
            // whether the mana would suffice.
            button.SetState(state, enoughMana);
        }
    }

    /// <summary>
    /// True as soon as one entry is non-zero: { 0, 7, 0 } holds a squad, while { 0, 0 }, an empty
    /// array and null do not.
    /// </summary>
    private static bool HoldsASquad(uint[]? slots)
    {
        if (slots is null)
        {
            return false;
        }

        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != 0)
            {
                return true;
            }
        }

        return false;
    }

    private ISquadButtonWindow? ButtonAt(uint slot)
    {
        IReadOnlyList<ISquadButtonWindow>? buttons = _controlsWindow?.SquadButtons;
        // Both sides are compared as unsigned, so slot 4 of 4 buttons and even the largest uint
        // are turned away, and the cast to int cannot become negative.
        return buttons is not null && slot < (uint)buttons.Count ? buttons[(int)slot] : null;
    }
}

/// <summary>
/// Obtains and shows a match view's battle windows and feeds them: the leave menu, the heroes still alive, the
/// vignette outside the safe circle, and the hero widget with level, health, mana and mission feedback.
/// </summary>
public sealed class BattleWindowsUpdater
{
    private readonly IWindowsStack _windowsStack;
    private readonly int _viewId;
    private uint _localCharacterEntity;
    private bool _initialized;
    /// <summary>
    /// Attempt counters as of the last feedback. Comparing against them plays an effect once when a
    /// counter has risen, even if it rose by several between two updates, and not again while it
    /// stays the same.
    /// </summary>
    private int _lastShownSuccessMissionAttempt;
    private int _lastShownNotEnoughManaMissionAttempt;
    // What the top bar last showed of a living hero; null before and once its fall was shown.
    private (int Level, float MaxHp, float MaxMana)? _shownHero;

    public BattleWindowsUpdater(IWindowsStack windowsStack, int viewId)
    {
        _windowsStack = windowsStack ?? throw new ArgumentNullException(nameof(windowsStack));
        _viewId = viewId;
        BarsWindow = windowsStack.GetWindow<IBarsWindow>(true);
        BattleHud = windowsStack.GetWindow<IBattleHudScreen>(false);
        PlayerControllerWindow = windowsStack.GetWindow<IPlayerControllerWindow>(true);
        BattleButtonsBarWindow = windowsStack.GetWindow<IBattleButtonsBarWindow>(false);
        LeaveWindow = windowsStack.GetWindow<ILeaveWindow>(false);
        // Has to come after the windows are assigned, since it reads those properties.
        ShowOnStart();
    }

    public IBarsWindow? BarsWindow { get; }

    public IBattleHudScreen? BattleHud { get; }

    public IPlayerControllerWindow? PlayerControllerWindow { get; }

    public IBattleButtonsBarWindow? BattleButtonsBarWindow { get; }

    public ILeaveWindow? LeaveWindow { get; }

    public void InitializeForCharacter(uint localCharacterEntity)
    {
        _localCharacterEntity = localCharacterEntity;
        _initialized = true;
    }

    public void UpdateWorldState(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!_initialized)
        {
            return;
        }

        // Opening is handled before closing, so if both are signalled in the same update the
        // window ends up hidden.
        if (BattleButtonsBarWindow?.LeaveMenu.TryGet() == true && LeaveWindow is not null)
        {
            _windowsStack.ShowWindow(LeaveWindow, -1);
        }

        if (LeaveWindow?.Close.TryGet() == true)
        {
            LeaveWindow.Hide();
        }

        // This and the vignette come before the check for the hero's rows, so they stay current
        // after the local hero has fallen.
        BattleButtonsBarWindow?.UpdateAliveCount(world.GetRefTable<CharacterBehaviour>().Count);
        var hero = new Entity(_localCharacterEntity);
        ref DeathCircleTargetComponent target = ref world.GetTable<DeathCircleTargetComponent>().FindComponent(hero, out bool hasTarget);
        // A hero without a target row gets no vignette, which also clears it once that row is
        // gone.
        BattleHud?.SetVignette(hasTarget && !target.InDeathCircle);
        ref HealthComponent health = ref world.GetTable<HealthComponent>().FindComponent(hero, out bool hasHealth);
        ref ManaComponent mana = ref world.GetTable<ManaComponent>().FindComponent(hero, out bool hasMana);
        if (!hasHealth || !hasMana)
        {
            ShowHeroGone(world, hero);
            return;
        }

        int level = world.GetTable<LevelComponent>().FindComponent(hero, out _).Level;
        ref MissionAttemptComponent attempts = ref world.GetTable<MissionAttemptComponent>().FindComponent(hero, out bool hasAttempts);
        if (hasAttempts)
        {
            if (attempts.Success > _lastShownSuccessMissionAttempt)
            {
                _lastShownSuccessMissionAttempt = attempts.Success;
                BattleButtonsBarWindow?.PlayManaChange(mana.Mana, mana.MaxMana);
            }

            if (attempts.NotEnoughMana > _lastShownNotEnoughManaMissionAttempt)
            {
                _lastShownNotEnoughManaMissionAttempt = attempts.NotEnoughMana;
                BattleButtonsBarWindow?.PlayNotEnoughMana();
            }
        }

        BattleButtonsBarWindow?.UpdateHeroWidget(level, health.Hp, health.MaxHp, mana.Mana, mana.MaxMana);
        // Remembers only what ShowHeroGone needs; current health and mana are left out because it
        // shows them as 0.
        _shownHero = (level, health.MaxHp, mana.MaxMana);
    }

    // A fallen hero leaves the world with its health and mana rows: the top bar then shows them empty instead of
    // the last values it had, once.
    private void ShowHeroGone(WorldState world, Entity hero)
    {
        // Two cases end here: nothing has been shown that would need clearing, or the hero is
        // alive and merely lacks a row for now.
        if (_shownHero is not { } last || world.IsAlive(hero))
        {
            return;
        }

        // After a last display of level 4 with maxima 600 and 200, this shows level 4, 0 of 600
        // and 0 of 200. Clearing the memory below makes it happen once, until living values are
        // shown again.
        BattleButtonsBarWindow?.UpdateHeroWidget(last.Level, 0f, last.MaxHp, 0f, last.MaxMana);
        _shownHero = null;
    }

    private void ShowOnStart()
    {
        if (BarsWindow is not null)
        {
            _windowsStack.ShowWindow(BarsWindow, -1);
        }

        if (BattleHud is not null)
        {
            _windowsStack.ShowWindow(BattleHud, -1);
        }

        if (BattleButtonsBarWindow is not null)
        {
            _windowsStack.ShowWindow(BattleButtonsBarWindow, -1);
        }

        // Only view 0 shows the controls; other views still hold the window but leave it unshown.
        // The leave window is absent here because UpdateWorldState opens it on request.
        if (PlayerControllerWindow is not null && _viewId == 0)
        {
            _windowsStack.ShowWindow(PlayerControllerWindow, -1);
        }
    }
}
