/*
 * Runs real headless matches in this process and asks Program.IsMatchOver about them as the
 * authority. Launch starts a match from a uri and steps the driver until the launch task is done;
 * the test then writes finish components by hand, or lets the rules add them, and checks the
 * answer after each stage. Both matches share one runtime and driver, and the first stays alive
 * until the method ends.
 */
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Hosting;
using Tolvane.Simulation;

namespace Tolvane.App.Tests;

/// <summary>When a headless run's match is over, on a real match stepped in this process.</summary>
public sealed class MatchOverTests
{
    [Fact]
    public void AnAuthoritysMatch_IsOver_OnceEveryPlayerOfSeveralHasFinished_AndALoneOneKeepsWaiting()
    {
        var runtime = new EngineRuntime();
        var driver = new HeadlessDriver(runtime);
        using GameHostWrapper match = Launch(runtime, driver, "korframe:l?listen=-1&name=A&botcount=2");
        WorldState world = match.WorldState!;
        driver.Step(5, 1f / 30f);
        IRefTable<UserController> users = world.GetRefTable<UserController>();
        // The named player plus botcount=2 makes three users.
        Assert.Equal(3, users.Count);
        Assert.False(Program.IsMatchOver(world, authority: true, match.LocalPlayerEntityId));

        ITable<MatchFinishComponent> finished = world.GetTable<MatchFinishComponent>();
        // All but the last user finish here: the first takes place 3, the second place 2. One
        // unfinished user must keep the match going.
        for (int i = 0; i < users.Count - 1; i++)
        {
            finished.AddComponent(users.EntityAt(i), new MatchFinishComponent { Place = (uint)(3 - i) });
        }

        Assert.False(Program.IsMatchOver(world, authority: true, match.LocalPlayerEntityId));
        finished.AddComponent(users.EntityAt(users.Count - 1), new MatchFinishComponent { Place = 1 });
        Assert.True(Program.IsMatchOver(world, authority: true, match.LocalPlayerEntityId));

        // A lone player is placed first and finished by the rules at once; the host still waits for others to join.
        using GameHostWrapper lone = Launch(runtime, driver, "korframe:l?listen=-1&name=A");
        // Waiting for the finish component first proves that the false below comes from the player
        // being alone, not from being unfinished.
        Assert.True(driver.StepUntil(() => lone.WorldState!.GetTable<MatchFinishComponent>().Count == 1, 90), "the lone player was not finished");
        Assert.False(Program.IsMatchOver(lone.WorldState!, authority: true, lone.LocalPlayerEntityId));
    }

    private static GameHostWrapper Launch(EngineRuntime runtime, HeadlessDriver driver, string uri)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        // With the runtime's context current, awaits inside the launch that capture it resume when
        // the runtime is stepped. The caller's context is put back even if the launch throws at
        // once.
        SynchronizationContext.SetSynchronizationContext(runtime.Context);
        Task<GameHostWrapper?> launch;
        try
        {
            launch = HeadlessMatchLauncher.LaunchAsync(runtime, uri, "TestScene");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        // The launch needs stepping to progress, so blocking on the task instead could hang; 100
        // steps is the limit.
        Assert.True(driver.StepUntil(() => launch.IsCompleted, 100), "the launch did not complete");
        // The task is already complete, so this does not block, and a failed launch rethrows its
        // own exception instead of an AggregateException.
        GameHostWrapper? match = launch.GetAwaiter().GetResult();
        Assert.NotNull(match);
        return match;
    }
}
