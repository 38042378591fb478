/*
 * Drives a SquadButtonsUpdater against a scripted match and reads back what it pushed into fake
 * buttons. Each test joins a player, gives the updater a FakeControls window, calls
 * InitializeForCharacter with the hero's entity id and then UpdateWorldState, the step that binds
 * squads and refreshes buttons. Component rows are rewritten between updates, so a change shows up
 * in a button only after the next UpdateWorldState. The fakes just keep the last values they were
 * given.
 */
using System.Numerics;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>Squad buttons bound to the player's squads: state through mana, cooldown and stun, and a controls window without buttons.</summary>
[Collection(MatchViewBed.Collection)]
public sealed class SquadButtonsTests
{
    [Fact]
    public void ButtonStates_FollowManaCooldownAndStun_InThatPriority()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (_, uint hero) = match.Join("Me");
        var controls = new FakeControls(4);
        var updater = new SquadButtonsUpdater(controls, match.Settings.SquadSettingsWrapper);
        updater.InitializeForCharacter(hero);
        updater.UpdateWorldState(match.World);

        SquadBehaviour squad = match.SquadsOf(hero)[0];
        uint id = squad.EntityId.Id;
        // A button belongs to a slot, so it is looked up by the squad's association slot and not
        // by the squad's position in SquadsOf.
        FakeButton button = controls.Buttons[(int)squad.AssociationSlotIndex];
        Assert.Same(squad, button.Squad);
        SquadTypeSettings type = match.Settings.SquadSettingsWrapper.GetSettings(squad.SettingsId, squad.SettingsGroup)!;
        uint units = match.Row<UnitCountComponent>(id).Count;
        // The expected cost is rebuilt from the settings as a base plus a part per unit: a base of
        // 10 and 2 per unit would make 20 for five units.
        float cost = type.ManaCostBase + (type.ManaCostPerUnit * units);

        // A finish time of 0 is not ahead of the server clock, so no cooldown applies and mana
        // alone decides the state.
        match.Row<MissionCooldownComponent>(id).CooldownFinishTime = 0f;
        // Mana exactly equal to the cost is enough. One point less, in the next step, flips both
        // the state and the flag.
        match.Row<ManaComponent>(hero).Mana = cost;
        updater.UpdateWorldState(match.World);
        Assert.Equal((SquadButtonState.Active, true, cost), (button.State, button.EnoughMana, button.ManaCost));

        match.Row<ManaComponent>(hero).Mana = cost - 1f;
        updater.UpdateWorldState(match.World);
        Assert.Equal((SquadButtonState.Deactivated, false), (button.State, button.EnoughMana));

        // Cooldown wins over everything, and shows the seconds left.
        match.Row<MissionCooldownComponent>(id).CooldownFinishTime = match.World.ServerTime + 3.5f;
        updater.UpdateWorldState(match.World);
        // Mana is still one short from the step before, so this also shows that cooldown outranks
        // missing mana.
        Assert.Equal(SquadButtonState.Cooldown, button.State);
        Assert.Equal(3.5f, button.Cooldown, 3);

        // Stunned without cooldown: deactivated, though the mana would do.
        match.Row<MissionCooldownComponent>(id).CooldownFinishTime = 0f;
        match.Row<ManaComponent>(hero).Mana = cost + 10f;
        match.World.GetTable<StunComponent>().AddComponent(squad.EntityId, new StunComponent { FinishTime = 100f });
        updater.UpdateWorldState(match.World);
        // The state and the mana flag are reported separately: the stun turns the button off while
        // EnoughMana stays true.
        Assert.Equal((SquadButtonState.Deactivated, true), (button.State, button.EnoughMana));

        // A squad that goes away leaves its button empty.
        match.World.DestroyEntity(squad.EntityId);
        match.Tick();
        updater.UpdateWorldState(match.World);
        Assert.Equal(SquadButtonState.Empty, button.State);
        updater.Dispose();
    }

    [Fact]
    public void WithoutButtons_NoSquadIsBound_AndTheyBindOnceTheButtonsExist()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (_, uint hero) = match.Join("Me");
        var controls = new FakeControls(0);
        var updater = new SquadButtonsUpdater(controls, match.Settings.SquadSettingsWrapper);
        updater.InitializeForCharacter(hero);

        updater.UpdateWorldState(match.World);
        // Without a button no view is made at all, which leaves the squads free to be bound by a
        // later update.
        Assert.Equal(0, updater.Views.Count);

        // The controls template has loaded: every squad of the player finds the button of its slot.
        controls.Load(4);
        updater.UpdateWorldState(match.World);
        Assert.Equal(match.SquadsOf(hero).Count, updater.Views.Count);
        updater.Dispose();
        // Dispose must release the buttons it had bound, so all four end up Empty whether or not a
        // squad used them.
        Assert.All(controls.Buttons, b => Assert.Equal(SquadButtonState.Empty, b.State));
    }

    [Fact]
    public void AnEnemySquad_NeverBindsAButton()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (_, uint hero) = match.Join("Me");
        (_, uint bob) = match.Join("Bob");
        var controls = new FakeControls(4);
        var updater = new SquadButtonsUpdater(controls, match.Settings.SquadSettingsWrapper);
        // The updater is tied to the hero alone, although Bob's squads live in the same world that
        // it reads on each update.
        updater.InitializeForCharacter(hero);
        updater.UpdateWorldState(match.World);
        Assert.Equal(match.SquadsOf(hero).Count, updater.Views.Count);
        // The null check comes first because a button without a squad is allowed. A squad whose
        // Character is null does not compare equal to Bob's id either.
        Assert.DoesNotContain(controls.Buttons, b => b.Squad is not null && b.Squad.Character?.EntityId.Id == bob);
    }

    /// <summary>
    /// Controls window reduced to its button list. The movement, camera and turn inputs return
    /// fixed neutral values, since the tests here only exercise the buttons.
    /// </summary>
    internal sealed class FakeControls(int buttons) : IPlayerControllerWindow
    {
        private readonly List<FakeButton> _buttons = Enumerable.Range(0, buttons).Select(_ => new FakeButton()).ToList();

        public List<FakeButton> Buttons => _buttons;

        /// <summary>
        /// Returns the same list as Buttons, so buttons added by Load are visible through this
        /// property without making a new window.
        /// </summary>
        public IReadOnlyList<ISquadButtonWindow> SquadButtons => _buttons;

        public Vector2 MovementDirection => Vector2.Zero;

        public Vector2 CameraInputDelta => Vector2.Zero;

        public bool TurnSquadLeft => false;

        public bool TurnSquadRight => false;

        public int MissionSquad => -1;

        /// <summary>
        /// Appends and does not replace: Load(4) on a window made with 0 gives 4 buttons, on one
        /// made with 4 it would give 8.
        /// </summary>
        public void Load(int count) => _buttons.AddRange(Enumerable.Range(0, count).Select(_ => new FakeButton()));

        public void Hide()
        {
        }
    }

    /// <summary>
    /// Keeps the last value of each call. A cooldown of 3.5 therefore stays readable until the
    /// updater writes another one.
    /// </summary>
    internal sealed class FakeButton : ISquadButtonWindow
    {
        public SquadBehaviour? Squad { get; private set; }

        public SquadButtonState State { get; private set; }

        public bool EnoughMana { get; private set; }

        public float Cooldown { get; private set; }

        public float ManaCost { get; private set; }

        /// <summary>
        /// The index is dropped, so tests find a button by its place in the list. Nothing here
        /// clears Squad, which is why a released button is judged by its State.
        /// </summary>
        public void Init(SquadBehaviour squad, int index) => Squad = squad;

        public void Update(SquadBehaviour squad)
        {
        }

        public void SetState(SquadButtonState state, bool isEnoughMana) => (State, EnoughMana) = (state, isEnoughMana);

        public void UpdateCooldown(float cooldown) => Cooldown = cooldown;

        public void UpdateManaCost(float manaCost) => ManaCost = manaCost;
    }
}
