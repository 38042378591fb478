/*
 * Runs whole matches through the launch stack and checks what its facade container keeps: view
 * ids, the main view, the canvas display and the shared pool. A launch is asynchronous and
 * completes only while the test bed is stepped, so tests step until the task is done before
 * reading its result. A successful launch adds a facade with the lowest free id; a failed one
 * gives null and takes no id. Disposing the container gives the ids and pooled instances back.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>The facade container with up to three real local matches in one process.</summary>
[Collection(MatchViewBed.Collection)]
public sealed class FacadeContainerTests
{
    [Fact]
    public void BeforeAnyLaunch_UpdateDoesNothing_AndNoWorldIsSeen()
    {
        using var bed = new MatchViewBed();
        // Both update calls must cope with an empty container, since they can run before a match
        // has been launched.
        bed.Stack.Container.Update(0);
        bed.Stack.Container.LateUpdate(0);
        Assert.Null(bed.Stack.Container.Current);
        Assert.Null(bed.Stack.Container.WorldState);
        Assert.False(bed.Stack.Container.LeaveGame);
    }

    [Fact]
    public void ThreeViews_RunSideBySide_OnlyTheMainOneSteers_AFourthIsRefused_AndDisposeFreesEveryId()
    {
        using var bed = new MatchViewBed();
        var facades = new List<GameFacade>();
        for (int i = 0; i < 3; i++)
        {
            // Each match listens on its own port and sits 200 units further along x, so the three
            // worlds do not overlap.
            facades.Add(bed.Launch(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 1, "P" + i), offsetX: 200f * i));
        }

        Assert.Equal(new[] { 0, 1, 2 }, facades.Select(f => f.ViewId));
        // The factory has three ids and all are now taken, which is what makes the next launch
        // fail.
        Assert.All(bed.Stack.Factory.ViewIds, Assert.True);
        using (var log = new LogCapture())
        {
            // The refusal comes as a null result and a logged error, not as an exception. The
            // capture covers only this launch, so messages from the first three stay out of it.
            Task<GameFacade?> fourth = bed.Stack.LaunchAsync(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 0), "TestScene", new Vector3(600f, 0f, 0f));
            Assert.True(bed.Driver.StepUntil(() => fourth.IsCompleted, 300));
            Assert.Null(MatchViewBed.Completed(fourth));
            Assert.Contains("No available view id", log.Errors);
        }

        Assert.Equal(3, bed.Stack.Container.Facades.Count);
        bed.LoadWindows();
        bed.Step(45);
        Assert.Same(facades[0], bed.Stack.Container.Current);
        Assert.True(facades[0].IsMain);
        Assert.All(facades, f => Assert.True(f.View.IsInitialized));

        // Each view has its own camera on its own display and layer.
        var cameras = facades.Select(f => f.View.Camera.GameCamera!).ToList();
        Assert.Equal(3, cameras.Distinct().Count());
        Assert.Equal(new[] { 0, 1, 2 }, cameras.Select(c => c.TargetDisplay));
        // The layer is 29 plus the view id, which keeps one view's virtual camera apart from
        // another's.
        Assert.Equal(new[] { 29, 30, 31 }, facades.Select(f => f.View.Camera.CameraView!.VirtualCamera!.SceneObject.Layer));

        // Switching the main view demotes view 0 and promotes view 1.
        bed.Stack.MainViewId = 1;
        bed.Step();
        Assert.False(facades[0].IsMain);
        Assert.True(facades[1].IsMain);
        Assert.Equal(1, bed.Stack.Container.CanvasTargetDisplay);

        // The canvas really moves: the window (display 0) neither hits nor draws it while view 1 is the main view.
        UICanvas canvas = bed.Stack.UiRoot.Canvas;
        Assert.Equal(1, canvas.TargetDisplay);
        // An event system looks at display 0 unless told otherwise, so this one stands for the
        // window.
        var windowEvents = new UIEventSystem(UICanvasSet.For(bed.Runtime));
        canvas.Rebuild();
        // Any visible element that accepts raycasts will do. Its centre is in canvas units and is
        // multiplied by the scale factor to give the screen point.
        UIRectangle target = canvas.Elements.First(e => e.Graphic is { RaycastTarget: true, IsActiveAndEnabled: true } && e.GroupBlocksRaycasts);
        Vector2 point = target.WorldRect.Center * canvas.ScaleFactor;
        Assert.Null(windowEvents.Raycast(point));
        // The same point must hit on display 1; without this check the miss above could just mean
        // a badly chosen point.
        Assert.NotNull(new UIEventSystem(UICanvasSet.For(bed.Runtime)) { Display = 1 }.Raycast(point));
        Assert.Same(facades[1].WorldState, bed.Stack.Container.WorldState);

        // Disposing one view gives back only what that view took from the shared pool.
        GameFacade first = facades[0];
        // TakenCount belongs to one view, while GivenCount on the stack's pool is the sum over the
        // views. The first must drop to zero and the sum to what the other two hold.
        Assert.True(first.View.Pool.TakenCount > 0);
        int othersTaken = facades[1].View.Pool.TakenCount + facades[2].View.Pool.TakenCount;
        first.View.Dispose();
        Assert.Equal(0, first.View.Pool.TakenCount);
        Assert.Equal(othersTaken, facades[1].View.Pool.TakenCount + facades[2].View.Pool.TakenCount);
        Assert.Equal(othersTaken, bed.Stack.Pool.GivenCount);

        // View 0 is already disposed but its facade is still in the container, so this also covers
        // disposing after a view has gone.
        bed.Stack.Container.Dispose();
        Assert.Equal(0, canvas.TargetDisplay);
        Assert.Empty(bed.Stack.Container.Facades);
        Assert.All(bed.Stack.Factory.ViewIds, Assert.False);
        Assert.Equal(0, bed.Stack.Pool.GivenCount);
        // One event for each successful launch; the refused fourth one must not add to the count.
        Assert.Equal(3, bed.Analytics.Events.Count(e => e.Name == "player_battle_start"));

        // The container can be used again after Dispose, and numbering starts from 0.
        GameFacade again = bed.Launch(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 0));
        Assert.Equal(0, again.ViewId);
    }

    [Fact]
    public void AMapThatDoesNotExist_GivesNoView_AndTakesNoId()
    {
        using var bed = new MatchViewBed();
        using var log = new LogCapture();
        Task<GameFacade?> launch = bed.Stack.LaunchAsync(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 0), "NoSuchMap");
        // Steps at most 300 times, so a launch that hangs fails here instead of blocking the run.
        Assert.True(bed.Driver.StepUntil(() => launch.IsCompleted, 300));
        Assert.Null(MatchViewBed.Completed(launch));
        Assert.All(bed.Stack.Factory.ViewIds, Assert.False);
        Assert.Empty(bed.Stack.Container.Facades);
    }

    [Fact]
    public void TheMainView_HandsItsInputToItsMatch_TurnedToTheCamera_AndTheHeroMoves()
    {
        using var bed = new MatchViewBed();
        // Holds the stick fully up for the whole test, so the hero's movement can come only from
        // this input.
        bed.Stack.Factory.ExtraControls = new HeldStick(new Vector2(0f, 1f));
        GameFacade facade = bed.Launch(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 0));
        bed.Step(10);
        Assert.True(facade.View.IsInitialized);
        Tolvane.Simulation.CharacterBehaviour hero = facade.WorldState!.GetRefTable<Tolvane.Simulation.CharacterBehaviour>()
            .FindComponent(new Korframe.Ecs.Entity(facade.View.LocalCharacterEntity))!;
        // Taken after the first ten steps, once the view is ready, so placing the hero at the
        // start does not count as movement.
        Vector3 start = hero.Transform.Position;
        bed.Step(30);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) > 1f, "the hero did not move");
        // The camera looks along +z on the ground, so "up" on the stick moves the hero along +z.
        Assert.True(facade.LastInput.MoveDirection.Y > 0.9f);
        Assert.True(hero.Transform.Position.Z > start.Z);
    }

    /// <summary>
    /// A stick held in one direction with the other controls at rest; -1 means no squad button.
    /// </summary>
    private sealed class HeldStick(Vector2 move) : IPlayerControls
    {
        public Vector2 MovementDirection => move;

        public Vector2 CameraInputDelta => Vector2.Zero;

        public bool TurnSquadLeft => false;

        public bool TurnSquadRight => false;

        public int MissionSquad => -1;
    }
}
