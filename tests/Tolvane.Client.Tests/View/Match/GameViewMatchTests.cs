using Korframe.Ecs;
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
        Assert.Equal(4, view.Heroes.Views.Count);
        Assert.Equal(world.GetRefTable<SquadBehaviour>().Count, view.Squads.Views.Count);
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
    }
}
