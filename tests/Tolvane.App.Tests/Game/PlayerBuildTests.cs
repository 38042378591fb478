/*
 * Plays whole games in the real window: lobby, search, match, results, and the lobby again. The
 * test body runs on the fixture's window thread through Invoke, and game time advances only when
 * it asks for frames. PlayGames checks start-up, the first match and its stored experience, then
 * repeats PlayOneMatch to watch the memory. PlayOneMatch must start with the lobby ready and
 * returns right after the click on Proceed, so its caller waits for the lobby before anything
 * else. Window, shell and player data are shared with the other tests of the collection.
 */
using System.Diagnostics;
using System.Numerics;
using Korframe.Ecs;
using Tolvane.App.States;
using Tolvane.Client.UI;
using Tolvane.Engine.UI;
using Tolvane.Simulation;
using Xunit.Abstractions;

namespace Tolvane.App.Tests.Game;

[Collection(GameWindowCollection.Name)]
public class PlayerBuildTests(GameWindowFixture game, ITestOutputHelper output)
{
    /// <summary>
    /// Frames in one second at the fixture's target rate of 30, so limits read as time: 20 *
    /// Seconds is 600 frames. Slow frames stretch the real wait.
    /// </summary>
    private const int Seconds = 30;

    [Fact]
    public void Game_FromLobbyThroughSearchMatchAndResults_BackToTheLobbyWithMoreExperience() => game.Invoke(PlayGames);

    private void PlayGames()
    {
        // Start-up ends in the lobby, with the newer published settings installed.
        Assert.True(game.FramesUntil(() => game.Shell.State is LobbyState && game.Shell.Root.WindowsStack.IsReady, 20 * Seconds), "no lobby: " + game.Shell.State);
        // The windows are ready as of the last frame; one more gets them drawn before the picture
        // is read.
        game.Frame();
        PngImage lobbyShot = game.Screenshot("1-lobby.png");
        // One download for the whole start-up: the settings server counts its requests.
        Assert.Equal(1, game.Settings.Requests);
        int experienceBefore = game.Shell.Root.MetaData.PlayerExp;
        AssertNotBlank(lobbyShot, "lobby");

        var timer = Stopwatch.StartNew();
        PlayOneMatch(screenshots: true, out double firstFrameBeyondSearch);

        // Back in the lobby, with the experience stored.
        Assert.True(game.FramesUntil(() => game.Shell.State is LobbyState && game.Shell.Root.WindowsStack.IsReady, 10 * Seconds));
        game.Frame();
        int experienceAfter = game.Shell.Root.MetaData.PlayerExp;
        Assert.True(experienceAfter > experienceBefore, $"experience {experienceBefore} -> {experienceAfter}");
        AssertNotBlank(game.Screenshot("5-lobby-again.png"), "lobby again");
        output.WriteLine($"first match frame {firstFrameBeyondSearch * 1000:0} ms beyond the {GameWindowFixture.SearchSeconds} s search; experience {experienceBefore} -> {experienceAfter}; one game {timer.Elapsed.TotalSeconds:0.0} s");
        Assert.True(firstFrameBeyondSearch < 1.0, $"first match frame {firstFrameBeyondSearch:0.000} s beyond the search timer");

        // Four more matches in the same process: the memory after each stays where it was after the first.
        var memory = new List<long> { SettledMemory() };
        // With the reading after the first match this makes five; the first is the baseline
        // because it already includes what one match loads and keeps.
        for (int i = 0; i < 4; i++)
        {
            PlayOneMatch(screenshots: false, out _);
            Assert.True(game.FramesUntil(() => game.Shell.State is LobbyState && game.Shell.Root.WindowsStack.IsReady, 10 * Seconds));
            memory.Add(SettledMemory());
        }

        output.WriteLine("memory after matches 1..5 (MB): " + string.Join(", ", memory.Select(m => (m / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        // Compares only the last reading with the first, allowing a quarter more plus 8 MB: from
        // 100 MB, anything under 133 MB passes.
        Assert.True(memory[^1] < memory[0] * 1.25 + 8 * 1048576, "memory grew: " + string.Join(", ", memory));
    }

    private void PlayOneMatch(bool screenshots, out double firstFrameBeyondSearch)
    {
        // The cast holds the caller to its part: the shell must be in the lobby here.
        var lobby = (LobbyState)game.Shell.State;
        game.Click(lobby.LobbyWindow!, "Battle");
        // Starts right after the click, before any frame has handled its result, so the whole
        // search is inside the measured time.
        var sinceBattle = Stopwatch.StartNew();
        game.Frame();
        // The search is shown while the shell is still in the lobby state, so the state alone
        // cannot tell it from the lobby.
        Assert.True(game.FramesUntil(() => game.Shell.Root.WindowsStack.IsReady && game.Shell.State is LobbyState, 30), "search screen");
        if (screenshots)
        {
            game.Frame();
            AssertNotBlank(game.Screenshot("2-search.png"), "search");
        }

        // The search ends by its own timer; the match comes up through the gameplay state.
        Assert.True(game.FramesUntil(() => game.Shell.State is GameplayState && game.Shell.Root.StateFactory.GameFacadeContainer.WorldState is not null, 20 * Seconds), "no match: " + game.Shell.State);
        // With a search of 1 s, a world that is up 1.4 s after the click gives 0.4.
        firstFrameBeyondSearch = sinceBattle.Elapsed.TotalSeconds - GameWindowFixture.SearchSeconds;

        var container = game.Shell.Root.StateFactory.GameFacadeContainer;
        WorldState world = container.WorldState!;
        uint user = container.LocalEntityId;
        Assert.True(game.FramesUntil(() => LocalHero(world, user) is not null, 5 * Seconds), "no local hero");
        Vector3 start = LocalHero(world, user)!.Value;

        // The hero walks (W held), and a squad is sent on a mission (Z released) until one is on it.
        var keyboard = game.Window.Ui.Events.Keyboard;
        // Stays true once set: a squad may be back from its mission before the loop ends.
        bool missionSeen = false;
        int frame = 0;
        void Keys()
        {
            // Taps Z on frames 0, 15, 30 and so on, about twice a second, since a single tap could
            // come when no squad can be sent.
            if (frame++ % 15 == 0)
            {
                keyboard.Press('Z');
                keyboard.Release('Z');
            }
        }

        game.Driver.FrameStarting += Keys;
        keyboard.Press(UIKey.W);
        try
        {
            // About two seconds of walking, cut short if the match ends first.
            for (int i = 0; i < 2 * Seconds && game.Shell.State is GameplayState; i++)
            {
                game.Frame();
                missionSeen |= LocalSquadOnMission(world, user);
            }
        }
        finally
        {
            // The keyboard and the driver outlive this match, so a held key or a handler left
            // behind would play on in the next one.
            keyboard.Release(UIKey.W);
            game.Driver.FrameStarting -= Keys;
        }

        if (screenshots)
        {
            AssertNotBlank(game.Screenshot("3-match.png"), "match");
        }

        Vector3? moved = LocalHero(world, user);
        // A null position means the hero is no longer alive, which the short match allows; only a
        // living hero has to be more than one unit from its start.
        Assert.True(moved is null || Vector3.Distance(start, moved.Value) > 1f, $"the hero did not move: {start} -> {moved}");
        Assert.True(missionSeen, "no squad went on a mission");

        // The circle closes; the match ends with a place and the result window.
        Assert.True(game.FramesUntil(() => game.Shell.State is BattleResultsState && game.Shell.Root.WindowsStack.IsReady, 30 * Seconds), "no results: " + game.Shell.State);
        game.Frame();
        var results = (BattleResultsState)game.Shell.State;
        Assert.True(results.Gain > 0);
        if (screenshots)
        {
            AssertNotBlank(game.Screenshot("4-results.png"), "results");
        }

        IBattleResultWindow window = game.Shell.Root.WindowsStack.GetWindow<IBattleResultWindow>()!;
        game.Click(window, "Panel/Proceed");
    }

    private static long SettledMemory()
    {
        // The second collection frees what the finalizers of the first let go. The result counts
        // the managed heap only, not native memory such as textures.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private static Vector3? LocalHero(WorldState world, uint user)
    {
        IRefTable<InputCapture> captures = world.GetRefTable<InputCapture>();
        for (int i = 0; i < captures.Count; i++)
        {
            InputCapture capture = captures.ComponentAt(i);
            // Captures of other controllers and of dead entities are passed over, so null means
            // that the user has no living hero now.
            if (capture.Controller == user && world.IsAlive(captures.EntityAt(i)))
            {
                return capture.Transform.Position;
            }
        }

        return null;
    }

    private static bool LocalSquadOnMission(WorldState world, uint user)
    {
        // The user's id is a network id, while owners are stored as entity ids, so it is
        // translated before comparing.
        uint owner = world.NetToEntity(user).Id;
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        ITable<OwnerComponent> owners = world.GetTable<OwnerComponent>();
        for (int i = 0; i < squads.Count; i++)
        {
            ref OwnerComponent o = ref owners.FindComponent(squads.EntityAt(i), out bool found);
            if (found && o.EntityId == owner && squads.ComponentAt(i).State is SquadState.Mission or SquadState.ChasingInMission or SquadState.AttackInMission or SquadState.ReturningFromMission)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The picture is more than the clear colour: a good share of its pixels differ from it.</summary>
    private static void AssertNotBlank(PngImage image, string what)
    {
        // Looks at every eighth pixel both ways and needs more than a twentieth to differ: an 800
        // by 600 picture gives 7500 samples, so at least 376. A pixel differs when its three
        // channel distances from (24, 28, 38) add up to more than 30, which lets slight shading
        // pass as background.
        int differing = 0;
        int samples = 0;
        for (int y = 0; y < image.Height; y += 8)
        {
            for (int x = 0; x < image.Width; x += 8)
            {
                samples++;
                var (r, g, b, _) = image[x, y];
                if (Math.Abs(r - 24) + Math.Abs(g - 28) + Math.Abs(b - 38) > 30)
                {
                    differing++;
                }
            }
        }

        Assert.True(differing > samples / 20, $"{what}: only {differing} of {samples} sampled pixels differ from the clear colour");
    }
}
