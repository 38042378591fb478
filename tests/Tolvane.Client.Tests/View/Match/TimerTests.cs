/*
 * Checks two timed displays: the fill of a capture in progress and the countdown over a neutral
 * squad's spawn point. The fill is a plain calculation on ticks, while the countdown runs a
 * SpawnPointRespawnUpdater over a scripted world, with FakeBars supplying the UI containers. In
 * the countdown test the camera has to be initialised before a view can appear, and the respawn
 * row is rewritten between updates to step through the phases.
 */
using Tolvane.Client.View;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>Spawn-point countdowns and capture progress.</summary>
[Collection(MatchViewBed.Collection)]
public sealed class TimerTests
{
    /// <summary>
    /// The fill is the elapsed share of the span, held at 1 past the end: from 100 to 160, tick 130
    /// gives 30 / 60 = 0.5 and tick 200 still gives 1. Where start and finish are equal, the result
    /// must be 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(100, 160, 130, 0.5f)]
    [InlineData(100, 160, 160, 1f)]
    [InlineData(100, 160, 200, 1f)]
    [InlineData(130, 160, 130, 0f)]
    [InlineData(130, 160, 145, 0.5f)]
    [InlineData(150, 150, 150, 0f)]
    public void CaptureFill_RunsFromTheFirstTickSeen_ToTheFinishingTick(int start, int finish, int tick, float fill) =>
        Assert.Equal(fill, PickUpTimerView.Fraction(new PickUpTimerView.PickUpTimer(start, finish, null, null), tick), 4);

    [Fact]
    public void SpawnPointCountdown_ShowsOnlyWithinTheBorder_InWholeSecondsRoundedUp()
    {
        using var bed = new MatchViewBed();
        var match = new ScriptedWorld(bed);
        (uint me, _) = match.Join("Me");
        match.Tick();
        var bars = new FakeBars(bed);
        var camera = new BattleCameraUpdater(bed.Stack.Prefabs, match.Settings.CameraSettings);
        var updater = new SpawnPointRespawnUpdater(camera, bed.Stack.Prefabs, bars, match.Settings);
        Korframe.Ecs.ITable<Tolvane.Simulation.NeutralSquadSpawnPointComponent> points = match.World.GetTable<Tolvane.Simulation.NeutralSquadSpawnPointComponent>();
        Assert.True(points.Count > 0);
        var point = points.EntityAt(0);
        float border = match.Settings.SquadSettingsWrapper.RespawnTimeBorder;
        var respawns = match.World.GetTable<Tolvane.Simulation.NeutralSquadRespawnComponent>();
        // Other respawns are removed so that the view counts below speak for this one point.
        respawns.Clear();
        respawns.AddComponent(point, new Tolvane.Simulation.NeutralSquadRespawnComponent { SpawnNextTime = match.World.ServerTime + border + 2.5f });

        // No camera yet: nothing is made.
        updater.UpdateWorldState(match.World);
        Assert.Equal(0, updater.Views.Count);
        camera.InitializeForTarget(match.Links.Transform, 0);
        updater.UpdateWorldState(match.World);
        Assert.Equal(0, updater.Views.Count);

        respawns.FindComponent(point, out _).SpawnNextTime = match.World.ServerTime + border - 0.8f;
        updater.UpdateWorldState(match.World);
        Assert.Equal(1, updater.Views.Count);
        // Rounding up hides the 0.8 seconds: with a border of 10, 9.2 seconds remain and the label
        // reads 10. The cast expects the border to be a whole number.
        Assert.Equal(((int)border).ToString(System.Globalization.CultureInfo.InvariantCulture), updater.Views.ViewAt(0).Timeout!.Text);

        respawns.FindComponent(point, out _).SpawnNextTime = match.World.ServerTime - 0.5f;
        updater.UpdateWorldState(match.World);
        // Half a second overdue still shows 0 and no negative number, and the view stays.
        Assert.Equal("0", updater.Views.ViewAt(0).Timeout!.Text);

        respawns.Delete(point);
        respawns.RemoveGaps();
        updater.UpdateWorldState(match.World);
        // It is the removal of the respawn row that takes the view away, not the countdown
        // reaching zero.
        Assert.Equal(0, updater.Views.Count);
        // The updater was built on the camera, so it is disposed first.
        updater.Dispose();
        camera.Dispose();
        Assert.NotEqual(0u, me);
    }

    /// <summary>A bars window whose three containers hang under the UI root.</summary>
    internal sealed class FakeBars : Tolvane.Client.UI.IBarsWindow
    {
        /// <summary>
        /// One transform serves as all three containers, so a label's parent does not tell which
        /// container was asked for.
        /// </summary>
        private readonly Tolvane.Engine.Transform _container;

        public FakeBars(MatchViewBed bed)
        {
            var holder = new Tolvane.Engine.SceneObject("Bars");
            holder.Transform.SetParent(bed.Stack.UiRoot.WindowsRoot, keepWorldPlacement: false);
            holder.AddComponent<Tolvane.Engine.UI.UIRectangle>();
            _container = holder.Transform;
        }

        public Tolvane.Engine.Transform? GetSquadHpContainer() => _container;

        public Tolvane.Engine.Transform? GetHpContainer() => _container;

        public Tolvane.Engine.Transform? GetSpawnPointContainer() => _container;

        public void Hide()
        {
        }
    }
}
