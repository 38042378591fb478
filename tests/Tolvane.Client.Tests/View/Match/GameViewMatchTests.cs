/*
 * Runs whole matches through MatchViewBed and compares what the view and the battle windows show
 * with the simulation's own tables. Each test launches a match, waits for the windows to load and
 * then steps frames, because views and labels are read only after frames have run. One test reads
 * a match as it stands after 60 frames; the other writes to the local hero's health row, adds a
 * lethal damage row and reads the same labels before and after.
 */
using Korframe.Ecs;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Simulation;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>A real local match with bots, shown by the whole client stack headless.</summary>
[Collection(MatchViewBed.Collection)]
public sealed class GameViewMatchTests
{
    [Fact]
    public void ListenMatchWithBots_ShowsEveryHeroAndSquad_LocalHeroInAllyColour_UnderItsCamera()
    {
        using var bed = new MatchViewBed();
        GameFacade facade = bed.Launch(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 3));
        bed.LoadWindows();
        bed.Step(60);

        GameView view = facade.View;
        WorldState world = facade.WorldState!;
        Assert.True(view.IsInitialized);
        Assert.NotNull(view.Camera.GameCamera);
        Assert.Contains(view.Camera.GameCamera, bed.Runtime.Rendering.Cameras);
        Assert.Equal(world.GetRefTable<CharacterBehaviour>().Count, view.Heroes.Views.Count);
        // Three bots from the URI and the local player make four heroes.
        Assert.Equal(4, view.Heroes.Views.Count);
        Assert.Equal(world.GetRefTable<SquadBehaviour>().Count, view.Squads.Views.Count);
        // The array is empty when there are no views and holds one item otherwise, so this passes
        // for one or more circles and fails for none.
        Assert.Single(view.DeathCircles.Views.Count == 0 ? Array.Empty<int>() : new[] { view.DeathCircles.Views.Count });
        ColorDb colors = bed.Stack.GameDb.ColorDb;
        HeroView local = view.Heroes.Views.GetById(view.LocalCharacterEntity)!;
        Assert.Equal(colors.AllyHeroColor, local.Color);
        for (int i = 0; i < view.Heroes.Views.Count; i++)
        {
            if (view.Heroes.Views.EntityAt(i) != view.LocalCharacterEntity)
            {
                Assert.Equal(colors.EnemyHeroColor, view.Heroes.Views.ViewAt(i).Color);
            }
        }

        Assert.Equal(4, view.HeroBars.Views.Count);
        Assert.True(bed.Analytics.Events.Exists(e => e.Name == "player_battle_start"));

        // Heroes and units stand on the ground (its top is at height 0): none sinks into it, none floats.
        for (int i = 0; i < view.Heroes.Views.Count; i++)
        {
            Assert.Equal(0f, LowestPoint(view.Heroes.Views.ViewAt(i).Visual!.Transform.SceneObject), 2);
        }

        for (int i = 0; i < view.Squads.Views.Count; i++)
        {
            SquadView squad = view.Squads.Views.ViewAt(i);
            // The count is tested first, so Units[0] is not read from an empty list. Squads that
            // are not visible, or whose visual is at height 1000 or more, are not measured.
            if (squad.Units.Count > 0 && squad.Units[0].IsVisible && squad.Visual!.Transform.Position.Y < 1000f)
            {
                Assert.Equal(0f, LowestPoint(squad.Units[0].Visual.Transform.SceneObject), 2);
                Assert.Equal(0f, LowestPoint(squad.Visual.SceneObject), 1);
            }
        }
    }

    private static float LowestPoint(Tolvane.Engine.SceneObject model)
    {
        var renderers = new List<Tolvane.Engine.Rendering.MeshRenderer>();
        model.GetComponentsInChildren(false, renderers);
        // Min throws on an empty sequence, so a model without renderers is reported here instead.
        Assert.NotEmpty(renderers);
        return renderers.Min(r => r.Bounds.Min.Y);
    }

    [Fact]
    public void TheTopBar_ShowsNoHealthOrMana_OnceTheLocalHeroHasFallen()
    {
        using var bed = new MatchViewBed();
        GameFacade facade = bed.Launch(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 2));
        bed.LoadWindows();
        bed.Step(30);
        WorldState world = facade.WorldState!;
        var hero = new Entity(facade.View.LocalCharacterEntity);
        HeroWidget widget = ((BattleButtonsBarWindow)facade.View.BattleWindows.BattleButtonsBarWindow!).Widget!.HeroWidget!;
        // The ref points at the table's row, so writing 25 to it below changes the simulation's
        // health, not a copy.
        ref HealthComponent health = ref world.GetTable<HealthComponent>().FindComponent(hero, out bool hasHealth);
        Assert.True(hasHealth);
        // Kept as text while the hero still has its row; the label must show the same figure after
        // the fall.
        string maxHp = NumberTexts.Ceiling(health.MaxHp);
        health.Hp = 25f;
        bed.Step(2);
        Assert.Equal("25", widget.HpLabel!.Text);

        // A death-circle hit that takes all it has left.
        world.GetTable<DamageComponent>().AddComponent(world.CreateEntity(), new DamageComponent
        {
            Value = 1e6f,
            Type = (int)DamageSourceType.DeathCircle,
            TargetEntityId = hero.Id,
        });
        // Damage of 1e6 against 25 health leaves nothing, but the simulation needs frames to apply
        // it, hence up to 300.
        Assert.True(bed.Driver.StepUntil(() => !world.IsAlive(hero), 300), "the local hero did not fall");
        bed.Step(2);

        Assert.Equal("0", widget.HpLabel.Text);
        Assert.Equal(maxHp, widget.MaxHpLabel!.Text);
        Assert.Equal("0", widget.ManaLabel!.Text);
    }
}
