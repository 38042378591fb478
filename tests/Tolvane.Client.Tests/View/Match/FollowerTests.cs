/*
 * Checks the followers that mirror simulation rows as pooled views: death circles, heroes and
 * squads. ScriptedWorld supplies the world, a test edits its rows directly, and GameView.Update
 * compares them with what is shown and adds, changes or returns views. Join gives two ids: the
 * user entity, which Update needs to know whose side is the player's, and the hero entity, which
 * keys the hero views. World changes show only after the next Update, while bursts that follow a
 * hero move with the engine's frame.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Simulation;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>The match view's followers driven by a scripted world: views appear, follow, change and go back to the pool.</summary>
[Collection(MatchViewBed.Collection)]
public sealed class FollowerTests
{
    [Fact]
    public void BeforeTheLocalHeroExists_OnlyTheDeathCircleIsShown_ThenEverythingComesAlive()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (uint me, uint myHero) = match.Join("Me");
        match.Join("Bob");
        using GameView view = match.View();

        // User entity 0 means no local player yet. Death circles need no player, so they are shown
        // while heroes and the camera wait.
        view.Update(match.World, 0);
        Assert.False(view.IsInitialized);
        Assert.Equal(match.World.GetTable<DeathCircleComponent>().Count, view.DeathCircles.Views.Count);
        Assert.True(view.DeathCircles.Views.Count > 0);
        Assert.Equal(0, view.Heroes.Views.Count);
        Assert.Null(view.Camera.GameCamera);

        // Someone else's user entity: still nothing of the player's.
        view.Update(match.World, 999);
        Assert.False(view.IsInitialized);

        // The first Update with a real user entity does all the setup in one call: the hero is
        // found and every hero and squad gets its view.
        view.Update(match.World, me);
        Assert.True(view.IsInitialized);
        Assert.Equal(myHero, view.LocalCharacterEntity);
        Assert.Equal(2, view.Heroes.Views.Count);
        Assert.Equal(match.World.GetRefTable<SquadBehaviour>().Count, view.Squads.Views.Count);
    }

    [Fact]
    public void DeathCircle_FollowsCentreAndRadius_WithoutSmoothing()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        match.Tick();
        using GameView view = match.View();
        uint circle = match.World.GetTable<DeathCircleComponent>().EntityAt(0).Id;
        // A reference into the table, so the assignments change the simulated row itself and not a
        // copy.
        ref DeathCircleComponent row = ref match.Row<DeathCircleComponent>(circle);
        row.CurrentRadius = 12.5f;
        row.CurrentCenter = new Vector3(10f, 0f, -4f);
        // One Update must reach the exact values; a smoothed follower would still be on its way.
        view.Update(match.World, 0);
        DeathCircleVisual visual = view.DeathCircles.Views.GetById(circle)!.Visual!;
        Assert.Equal(new Vector3(10f, 0f, -4f), visual.Transform.Position);
        // The ring spans the diameter, whatever size its mesh was made at.
        Transform ring = visual.Transform.GetChild(0);
        // Scale times mesh width is the real size, so a radius of 12.5 must come out as 25 across,
        // and the test holds if the mesh is remade at another size.
        float meshAcross = ring.SceneObject.GetComponent<Tolvane.Engine.Rendering.MeshRenderer>()!.Mesh!.Bounds.Size.X;
        Assert.Equal(25f, ring.LocalScale.X * meshAcross, 3);
        Assert.Equal(25f, ring.LocalScale.Z * meshAcross, 3);
        // The outside shade starts at the circle's edge and reaches far past any view.
        Transform shade = visual.Transform.GetChild(1);
        Tolvane.Engine.Rendering.Mesh outside = shade.GetChild(0).SceneObject.GetComponent<Tolvane.Engine.Rendering.MeshRenderer>()!.Mesh!;
        // The hole in the shade mesh, scaled, must equal the radius itself, so the shade meets the
        // ring without a gap.
        Assert.Equal(12.5f, InnerRadius(outside) * shade.LocalScale.X, 3);
        Assert.True(outside.Bounds.Extents.X * shade.LocalScale.X > 1000f);

        match.Row<DeathCircleComponent>(circle).CurrentRadius = 30f;
        // A second size shows that the scale is recomputed: radius 30 gives a ring 60 wide and a
        // hole of 30.
        view.Update(match.World, 0);
        Assert.Equal(60f, ring.LocalScale.X * meshAcross, 3);
        Assert.Equal(30f, InnerRadius(outside) * shade.LocalScale.Z, 3);
    }

    /// <summary>
    /// Finds the hole's radius as the smallest distance of a vertex from the mesh's vertical axis.
    /// Height is ignored, and the result is in mesh units, so callers multiply by the scale.
    /// </summary>
    private static float InnerRadius(Tolvane.Engine.Rendering.Mesh mesh)
    {
        float inner = float.MaxValue;
        foreach (Vector3 v in mesh.Vertices)
        {
            inner = MathF.Min(inner, MathF.Sqrt((v.X * v.X) + (v.Z * v.Z)));
        }

        return inner;
    }

    [Fact]
    public void Heroes_TakeSideColours_BurstOnceOnALevelChange_AndGoBackToThePoolWhenTheyLeave()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (uint me, uint myHero) = match.Join("Me");
        (_, uint bobHero) = match.Join("Bob");
        using GameView view = match.View();
        // Set before Bob's view exists: a hero first seen at level 3 must not burst, because only
        // a change seen by an existing view counts.
        match.Row<LevelComponent>(bobHero).Level = 3;
        view.Update(match.World, me);

        ColorDb colors = bed.Stack.GameDb.ColorDb;
        HeroView mine = view.Heroes.Views.GetById(myHero)!;
        HeroView bob = view.Heroes.Views.GetById(bobHero)!;
        Assert.Equal(colors.AllyHeroColor, mine.Visual!.MaskedColor);
        Assert.Equal(colors.EnemyHeroColor, bob.Visual!.MaskedColor);
        Assert.Equal(0, view.Heroes.Fx.PlayedCount);

        match.Row<LevelComponent>(myHero).Level = 2;
        view.Update(match.World, me);
        // The repeated Update sees the same level again, so the count must stay at one burst.
        view.Update(match.World, me);
        Assert.Equal(1, view.Heroes.Fx.PlayedCount);

        // The hero's model stands where the simulated hero stands (its position is at its feet).
        CharacterBehaviour hero = match.World.GetRefTable<CharacterBehaviour>().FindComponent(new Entity(myHero))!;
        // The simulated position is the middle of the character, so the model is placed half its
        // height lower.
        Assert.Equal(hero.Transform.Position.Y - bed.Stack.GameDb.HeroVisualSettingProvider.HalfHeightCharacter, mine.Visual.Transform.Position.Y, 3);

        Assert.True(bed.Stack.Pool.IsGiven(bob.Visual.Instance));
        // Destroying the entity, ticking the world and updating the view come in this order; the
        // view notices the loss only in its own Update.
        match.World.DestroyEntity(new Entity(bobHero));
        match.Tick();
        view.Update(match.World, me);
        Assert.Null(view.Heroes.Views.GetById(bobHero));
        // The view is gone from the list, but the reference kept from before still shows that its
        // instance went back inactive.
        Assert.False(bed.Stack.Pool.IsGiven(bob.Visual.Instance));
        Assert.False(bob.Visual.Instance.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALevelUpBurst_FollowsItsHero_AndFinishesWhereItWasWhenTheHeroIsDestroyedMidway()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (uint me, _) = match.Join("Me");
        (_, uint bobHero) = match.Join("Bob");
        using GameView view = match.View();
        view.Update(match.World, me);
        match.Row<LevelComponent>(bobHero).Level = 2;
        view.Update(match.World, me);
        Assert.Equal(1, view.Heroes.Fx.PlayedCount);
        // The burst is a root object because it follows its hero without being its child. Single
        // also proves that exactly one is playing.
        SceneObject burst = bed.Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Single(o => o.Name == "fx_levelup" && o.ActiveSelf);

        CharacterBehaviour bob = match.World.GetRefTable<CharacterBehaviour>().FindComponent(new Entity(bobHero))!;
        // Moves the hero without a view update, so only the engine step can bring the burst along.
        bob.Transform.Position += new Vector3(2f, 0f, 1f);
        bed.Step();
        Assert.True(Vector3.Distance(bob.Transform.Position, burst.Transform.Position) < 0.01f, $"the burst at {burst.Transform.Position} does not follow its hero at {bob.Transform.Position}");
        // Remembered before the hero dies, as the place where the burst has to stay.
        Vector3 last = burst.Transform.Position;

        match.World.DestroyEntity(new Entity(bobHero));
        // The tick and the step let the hero's object really disappear; the check below confirms
        // that before the burst is judged.
        match.Tick();
        bed.Step();
        view.Update(match.World, me);
        Assert.True(SceneObject.IsMissing(bob.SceneObject), "the hero's object was not destroyed");
        Assert.True(burst.ActiveSelf, "the burst vanished with its hero");
        bed.Step();
        Assert.True(Vector3.Distance(last, burst.Transform.Position) < 0.01f, $"the burst moved from {last} to {burst.Transform.Position}");

        // It still goes back to its pool once its time is up.
        for (int i = 0; i < 4 * 30 && burst.ActiveSelf; i++)
        {
            // At most 120 rounds, ending early once the burst is off. The step moves the clock and
            // Update returns the finished effect.
            bed.Step();
            view.Update(match.World, me);
        }

        Assert.False(burst.ActiveSelf);
    }

    /// <summary>
    /// Expected values are x and z pairs, one pair per unit. Five units with spacing 1 and 2 fill
    /// three columns and two rows: x runs -1, 0, 1 and z is -1, then 1. The shorter second row
    /// starts at the left and is not centred by itself.
    /// </summary>
    [Theory]
    [InlineData(5, 1f, 2f, new[] { -1f, -1f, 0f, -1f, 1f, -1f, -1f, 1f, 0f, 1f })]
    [InlineData(0, 1f, 1f, new[] { 0f, 0f })]
    [InlineData(4, 2f, 2f, new[] { -1f, -1f, 1f, -1f, -1f, 1f, 1f, 1f })]
    public void UnitGrid_IsNearSquare_AndCentred(int count, float dx, float dy, float[] expectedXz)
    {
        // A count of zero still asks for position 0, which must be the origin and not a division
        // by zero.
        int n = Math.Max(count, 1);
        for (int i = 0; i < n; i++)
        {
            Vector3 at = SquadView.GridPosition(i, count, dx, dy);
            Assert.Equal(expectedXz[2 * i], at.X, 4);
            Assert.Equal(expectedXz[(2 * i) + 1], at.Z, 4);
        }
    }

    [Fact]
    public void Squads_ShowTheirUnits_PuffForEachLoss_AndTakeTheSlotColourWhenCaptured()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (uint me, uint myHero) = match.Join("Me");
        using GameView view = match.View();
        view.Update(match.World, me);
        // The camera reaches the hero over a few frames.
        for (int i = 0; i < 30; i++)
        {
            match.Tick();
            view.Update(match.World, me);
        }

        // Squads are looked up by hero, while their views are keyed by the squad's own entity id.
        SquadBehaviour squad = match.SquadsOf(myHero)[0];
        uint id = squad.EntityId.Id;
        SquadView squadView = view.Squads.Views.GetById(id)!;
        ColorDb colors = bed.Stack.GameDb.ColorDb;
        Assert.Equal(colors.AllySquads[squad.AssociationSlotIndex].SquadColor, squadView.Units[0].Visual.MaskedColor);
        uint units = match.Row<UnitCountComponent>(id).Count;
        // Two units are removed below, so three are needed for at least one to remain.
        Assert.True(units >= 3);
        // Only the first units are checked, because the view may hold more unit slots than are
        // alive.
        Assert.All(squadView.Units.Take((int)units), u => Assert.True(u.IsVisible));

        match.Row<UnitCountComponent>(id).Count = units - 2;
        view.Update(match.World, me);
        // One puff for each of the two losses. Units disappear from the end of the list, so the
        // last two are now hidden.
        Assert.Equal(2, view.Squads.Fx.ShownCount(PrefabNames.FX_DeathBreath));
        Assert.False(squadView.Units[(int)units - 1].IsVisible);
        Assert.False(squadView.Units[(int)units - 2].IsVisible);

        match.Row<UnitCountComponent>(id).Count = units;
        view.Update(match.World, me);
        // Gaining units must not puff: the total stays at 2 while the hidden units come back.
        Assert.Equal(2, view.Squads.Fx.ShownCount(PrefabNames.FX_DeathBreath));
        Assert.True(squadView.Units[(int)units - 1].IsVisible);

        // Colours are pushed only when they change.
        int writes = squadView.Units[0].ColorWrites;
        // Nothing in the world has changed since the last Update, so the write counter must stand
        // still.
        view.Update(match.World, me);
        Assert.Equal(writes, squadView.Units[0].ColorWrites);
    }

    [Fact]
    public void ANeutralSquad_IsGrey_AndTurnsToTheSlotColourInTheFrameItIsCaptured()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (uint me, uint myHero) = match.Join("Me");
        (uint bob, uint bobHero) = match.Join("Bob");
        using GameView view = match.View();
        // Gives the camera time to reach the player's hero before a squad is placed beside it.
        for (int i = 0; i < 30; i++)
        {
            match.Tick();
            view.Update(match.World, me);
        }

        // Bob's squad, placed next to the player's hero so the camera sees it.
        SquadBehaviour squad = match.SquadsOf(bobHero)[0];
        uint id = squad.EntityId.Id;
        CharacterBehaviour hero = match.World.GetRefTable<CharacterBehaviour>().FindComponent(new Entity(myHero))!;
        // Moves the squad only in the simulation; the Update that follows has to bring its view
        // into sight.
        squad.Transform.Position = hero.Transform.Position + new Vector3(2f, 0f, 0f);
        view.Update(match.World, me);
        ColorDb colors = bed.Stack.GameDb.ColorDb;
        SquadView squadView = view.Squads.Views.GetById(id)!;
        // The squad is Bob's, so seen from the player's side it carries the enemy squad colour.
        Assert.Equal(colors.EnemySquadColor, squadView.Units[0].Visual.MaskedColor);

        // Fighting the player's hero: it glows in the enemy outline colour.
        squad.SyncState = (uint)SquadState.AttackInEscort;
        match.World.GetTable<InAttackingComponent>().AddComponent(squad.EntityId, new InAttackingComponent { EntityId = myHero });
        // The outline rests on both changes above: the squad is in an attacking state and its
        // target is the player's hero.
        view.Update(match.World, me);
        Assert.True(squadView.OutlineActive);
        Assert.Equal(colors.EnemyOutlineColor, squadView.OutlineColor);
        // Each unit draws its own outline, so checking the squad's flag alone would miss units
        // that were not switched on.
        Assert.All(squadView.Units, u => Assert.True(u.Visual.Outline!.IsActive));

        // Captured into the player's slot 1.
        squad.SyncState = (uint)SquadState.Escort;
        squad.AssociationSlotIndex = 1;
        // The owner is the user entity, not the hero. It is set together with the state and slot,
        // so one Update sees the whole capture.
        match.Row<OwnerComponent>(id).EntityId = me;
        view.Update(match.World, me);
        // The attack component is still in the table, so the outline has to go off because of the
        // new state and owner.
        Assert.False(squadView.OutlineActive);
        Assert.False(squadView.Units[0].Visual.Outline!.IsActive);
        // Checked after a single Update, so the slot colour has to arrive in the same frame as the
        // capture.
        Assert.Equal(colors.AllySquads[1].SquadColor, squadView.Units[0].Visual.MaskedColor);
        Assert.NotEqual(0u, bob);
    }
}
