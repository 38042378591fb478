/*
 * Checks how a squad's visible unit count follows its hp, how the hero's circle limits squads, and
 * how heroes regain mana. Each test places heroes and squads through the rig, sets the few values
 * that matter, runs one system and compares the components, often at the exact boundary. The mana
 * test also changes the shared hero settings first, through SetRegen, so that its steps have known
 * sizes.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Rules.Combat;

public sealed class SquadLimitsAndManaTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The count is Hp / MaxHp * MaxCount rounded up, so a squad with any hp left shows at least
    /// one unit, and zero or negative hp shows none.
    /// </summary>
    [Theory]
    [InlineData(300f, 300f, 12u, 12u)]
    [InlineData(30f, 300f, 12u, 2u)] // 10 %: 1.2 units shown as 2
    [InlineData(0.03f, 300f, 12u, 1u)] // 0.01 %: any hp shows one unit
    [InlineData(150f, 300f, 10u, 5u)]
    [InlineData(0f, 300f, 10u, 0u)]
    [InlineData(-20f, 300f, 10u, 0u)]
    [InlineData(0.5f, 0f, 4u, 2u)] // MaxHp 0 divides by 1
    public void UnitCount_IsTheCeilingOfTheHpShareOfTheUnits(float hp, float maxHp, uint maxCount, uint expected)
    {
        var (user, hero, _) = _rig.Hero("Ann", Vector3.Zero);
        SquadBehaviour squad = _rig.Squad(hero, user, 0);
        _rig.Add(squad.EntityId, new HealthComponent { Hp = hp, MaxHp = maxHp });
        // The count of 99 matches no expected result, so a system that left it alone would fail
        // every row.
        _rig.Add(squad.EntityId, new UnitCountComponent { Count = 99, MaxCount = maxCount });

        _rig.Run(new RefreshUnitCountSystem(_rig.World));

        Assert.Equal(expected, _rig.Get<UnitCountComponent>(squad.EntityId).Count);
    }

    [Theory]
    [InlineData(9.99f, false)]
    [InlineData(10f, true)] // exactly on the circle is outside
    [InlineData(12f, true)]
    public void Limiter_MarksASquadOnOrOutsideTheHerosCircle(float distance, bool outside)
    {
        var (user, hero, character) = _rig.Hero("Ann", Vector3.Zero);
        SquadBehaviour squad = _rig.Squad(hero, user, 0, new Vector3(distance, 0f, 0f));
        character.CurrentRadius = 10f;
        var limiter = new SquadLimiterSystem(_rig.World);

        _rig.Run(limiter);
        Assert.Equal(outside, _rig.Has<OutOfLimiterComponent>(squad.EntityId));

        // The second run checks that the mark is also taken off: back at 1 unit from the hero, the
        // squad is inside again.
        squad.Transform.Position = new Vector3(1f, 0f, 0f);
        _rig.Run(limiter);
        Assert.False(_rig.Has<OutOfLimiterComponent>(squad.EntityId));
    }

    [Fact]
    public void LimiterRecord_StoresTheSquaredRadiusOfEscortOrMission()
    {
        var (user, hero, character) = _rig.Hero("Ann", Vector3.Zero);
        SquadBehaviour squad = _rig.Squad(hero, user, 0);
        var record = new RefreshSquadLimiterSystem(_rig.World);

        squad.State = SquadState.Mission;
        _rig.Run(record);
        // The record holds the square of the radius, so it has to be compared with a squared
        // distance.
        Assert.Equal(character.MissionRadius * character.MissionRadius, _rig.Get<LimiterComponent>(squad.EntityId).SqrRadius);

        // The same record is overwritten when the state changes; no value from the mission may
        // remain.
        squad.State = SquadState.Escort;
        _rig.Run(record);
        Assert.Equal(character.EscortRadius * character.EscortRadius, _rig.Get<LimiterComponent>(squad.EntityId).SqrRadius);
    }

    [Theory]
    [InlineData(8.5f, 3, false)] // the centre exactly 8.5 behind: not beyond the trailing distance
    [InlineData(8.6f, 3, true)]
    [InlineData(8.6f, 0, false)] // with every slot free the check keeps running
    public void TrailingCheck_SwitchesToTheEscortRadius_WhenTheSquadsLagBehind(float behind, int squads, bool switches)
    {
        var (user, hero, character) = _rig.Hero("Ann", Vector3.Zero);
        // Starting from the mission radius makes a switch to the escort radius visible.
        character.CurrentRadius = character.MissionRadius;
        for (int i = 0; i < squads; i++)
        {
            // Spread sideways around a centre straight behind the move (+z).
            _rig.Squad(hero, user, i, new Vector3(i - 1, 0f, -behind));
        }

        character.InputCapture!.Sample.MoveDirection = new Vector2(0f, 1f);
        _rig.Add(hero, default(CheckDotComponent));

        _rig.Run(new UpdateCharacterDotSystem(_rig.World));

        Assert.Equal(switches ? character.EscortRadius : character.MissionRadius, character.CurrentRadius);
        // The check ends itself once it has switched the radius; until then the component stays
        // and the check runs again.
        Assert.Equal(!switches, _rig.Has<CheckDotComponent>(hero));
    }

    [Fact]
    public void ManaRegeneration_GivesOneStepPerDueHeroPerTick_InIdOrder()
    {
        SetRegen(interval: 2f, quantity: 10f);
        var (_, first, _) = _rig.Hero("Ann", Vector3.Zero);
        var (_, second, _) = _rig.Hero("Bob", new Vector3(5f, 0f, 0f));
        // Get returns a reference, so this assignment replaces the whole component in the table.
        _rig.Get<ManaComponent>(first) = new ManaComponent { Mana = 50f, MaxMana = 100f, RegenNextTime = 10f };
        _rig.Get<ManaComponent>(second) = new ManaComponent { Mana = 95f, MaxMana = 100f, RegenNextTime = 9f };
        var regen = new ManaRegenerationSystem(_rig.Fixture.Settings.PlayerSettingsWrapper);

        _rig.World.ServerTime = 9.5f;
        _rig.Run(regen);
        Assert.Equal((50f, 10f), (_rig.Get<ManaComponent>(first).Mana, _rig.Get<ManaComponent>(first).RegenNextTime));
        // 95 + 10 is cut to the maximum of 100. The next time is the old due time plus the
        // interval, 9 + 2 = 11, not the server time plus 2.
        Assert.Equal((100f, 11f), (_rig.Get<ManaComponent>(second).Mana, _rig.Get<ManaComponent>(second).RegenNextTime));

        // Equal to the server time is due; a full hero still moves its time on.
        _rig.World.ServerTime = 11f;
        _rig.Run(regen);
        Assert.Equal((60f, 12f), (_rig.Get<ManaComponent>(first).Mana, _rig.Get<ManaComponent>(first).RegenNextTime));
        Assert.Equal((100f, 13f), (_rig.Get<ManaComponent>(second).Mana, _rig.Get<ManaComponent>(second).RegenNextTime));

        // Far behind: one step per tick, not a burst.
        _rig.World.ServerTime = 30f;
        _rig.Run(regen);
        // The hero was due at 12, and by 30 ten steps have fallen due, but only one is given: 60 +
        // 10 = 70, next at 14.
        Assert.Equal((70f, 14f), (_rig.Get<ManaComponent>(first).Mana, _rig.Get<ManaComponent>(first).RegenNextTime));
    }

    // The wrapper hands out the preset's own objects, so changing them changes the match's numbers; a hero's type is
    // drawn from ids 1 and 2.
    private void SetRegen(float interval, float quantity)
    {
        PlayerSettingsWrapper wrapper = _rig.Fixture.Settings.PlayerSettingsWrapper;
        for (uint id = 1; id <= 2; id++)
        {
            HeroSettings hero = wrapper.GetSettings(id, SettingsGroup.Regular)!;
            hero.ManaRegenInterval = interval;
            hero.ManaRegenQuantity = quantity;
        }
    }
}
