using System.Globalization;
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Hosting;
using Tolvane.Simulation;

namespace Tolvane.App;

// A match run headless from the command line (--headless --uri). Its lines on standard output are what outside
// tools and the end-to-end tests read: "Match listening on port P" once an authority listens, a "Match status:"
// line of key=value pairs once a second and once at the end (its last key, positions, lists every living hero as
// "user:x,z" joined by ';'), "Match finished." when the match is over (for an authority: every player of a match
// that had more than one is placed and finished; for a client: its own player is), and "Match stopped." last. A run
// that could not start its match, or whose client connection never became active, never received a usable snapshot
// or failed, says so in one line and ends with a failure code.
internal static partial class Program
{
    /// <summary>Frames between two status lines.</summary>
    internal const int StatusInterval = FrameRate;

    /// <summary>Frames a leaving client keeps running so its disconnect reaches the authority.</summary>
    private const int LeaveFrames = 30;

    private static int RunHeadlessMatch(AppOptions options, TextWriter output)
    {
        var runtime = new EngineRuntime();
        var driver = new HeadlessDriver(runtime, FrameRate);
        MatchSession session = StartMatch(runtime, options, output);

        RunHeadless(driver, options);

        runtime.Quit();
        FinishMatch(runtime, session);
        Log.Info($"Stopped after {runtime.Time.FrameCount} frames.");
        return session.Failed ? ExitFailure : ExitOk;
    }

    /// <summary>Launches the match of the options' URI on the runtime's main thread, from its next frame on.</summary>
    private static MatchSession StartMatch(EngineRuntime runtime, AppOptions options, TextWriter output, MatchWindow? window = null)
    {
        var session = new MatchSession(runtime, options, output, window);
        runtime.Context.Post(static state => ((MatchSession)state!).Start(), session);
        return session;
    }

    /// <summary>
    /// However the loop stopped, the match ends in frames of its own (the runtime has been told to quit): a client
    /// says goodbye first, then the match is disposed.
    /// </summary>
    private static void FinishMatch(EngineRuntime runtime, MatchSession session)
    {
        for (int i = 0; i < LeaveFrames * 2 && !session.IsDone; i++)
        {
            runtime.RunFrame(1f / FrameRate);
            Thread.Sleep(1000 / FrameRate);
        }

        session.Stop();
    }

    /// <summary>
    /// Whether the match is over for this run: on an authority, every user of a match that had more than one is
    /// placed and finished (a lone user is placed first at once, but a match that never had a second player is
    /// still waiting for one); on a client, its own user has finished.
    /// </summary>
    internal static bool IsMatchOver(WorldState world, bool authority, uint localUser)
    {
        ITable<MatchFinishComponent> finished = world.GetTable<MatchFinishComponent>();
        if (!authority)
        {
            return localUser != 0 && finished.HasComponent(world.NetToEntity(localUser));
        }

        IRefTable<UserController> users = world.GetRefTable<UserController>();
        if (users.Count < 2)
        {
            return false;
        }

        for (int i = 0; i < users.Count; i++)
        {
            if (!finished.HasComponent(users.EntityAt(i)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The network-stats panel of the window; it attaches itself to the first match host it finds.</summary>
    private static InGameLagometer AddLagometer(EngineRuntime runtime)
    {
        var holder = new SceneObject("Lagometer", runtime.Scenes.PersistentScene);
        return holder.AddComponent<InGameLagometer>();
    }

    /// <summary>One headless match from launch to stop, run on the runtime's main thread.</summary>
    private sealed class MatchSession(EngineRuntime runtime, AppOptions options, TextWriter output, MatchWindow? window)
    {
        private FrameTicker? _frames;
        private GameHostWrapper? _match;
        private bool _failed;
        private bool _launched;

        public bool IsDone { get; private set; }

        /// <summary>The run failed: its match was never started, or its client connection never became active or broke.</summary>
        public bool Failed => _failed || !_launched;

        public async void Start()
        {
            try
            {
                await RunAsync();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                _failed = true;
            }
            finally
            {
                Stop();
                IsDone = true;
                runtime.Quit();
            }
        }

        /// <summary>Disposes the match (once) and writes the last line.</summary>
        public void Stop()
        {
            GameHostWrapper? match = _match;
            _match = null;
            if (match is null)
            {
                if (!_launched && !_failed)
                {
                    // The run ended while the launch (a client's connect) was still under way.
                    _failed = true;
                    output.WriteLine("Match could not be started before the run ended: " + options.Uri + " did not answer.");
                    output.Flush();
                }

                return;
            }

            WriteStatus(match);
            if (window is null)
            {
                match.Dispose();
            }
            else
            {
                // The match view owns the match in a window; its container ends it with the view.
                window.Stack.Container.Dispose();
            }

            output.WriteLine("Match stopped.");
            output.Flush();
        }

        private async Task RunAsync()
        {
            window?.ShowJoining(options.Uri!);
            _match = window is null ? await HeadlessMatchLauncher.LaunchAsync(runtime, options.Uri!, options.Map) : await LaunchInWindow(window, options);
            GameHostWrapper? match = _match;
            if (match is null)
            {
                string? reason = window?.Stack.Factory.LastFailure;
                output.WriteLine(reason is null ? "Match could not be started; see the log." : "Match could not be started: " + reason + " (" + options.Uri + ").");
                output.Flush();
                _failed = true;
                if (window is not null)
                {
                    await window.ShowFailureUntilQuit(runtime, options.Uri!, reason ?? "See the log for the reason.");
                }

                return;
            }

            window?.Notice.Hide();

            _launched = true;
            GameInstance instance = match.GameInstance!;
            if (instance.HasAuthority && instance.HostUri is not null)
            {
                output.WriteLine("Match listening on port " + instance.HostUri.Port.ToString(CultureInfo.InvariantCulture));
                output.Flush();
            }

            _frames = new SceneObject("MatchFrames", runtime.Scenes.PersistentScene).AddComponent<FrameTicker>();
            _frames.Clock = runtime.Time;
            var held = new InputSample { MoveDirection = options.Move ?? Vector2.Zero };
            long frames = 0;
            bool everActive = instance.HasAuthority;
            bool everSnapshot = instance.HasAuthority;
            while (!runtime.QuitRequested)
            {
                if (window is null)
                {
                    // In a window the match view hands the player's input over (--move included).
                    match.SetInput(held);
                }

                if (frames % StatusInterval == 0)
                {
                    WriteStatus(match);
                }

                ClientStatus status = instance.ConnectionStatus;
                everActive |= status == ClientStatus.Active;
                everSnapshot |= (instance.ServerHistory?.LastTick ?? 0) > 0;
                if (!instance.HasAuthority && status is ClientStatus.Lost or ClientStatus.Dropped)
                {
                    string? reason = (instance.Client as UpstreamClient)?.DisconnectReason;
                    output.WriteLine("Match connection " + (status == ClientStatus.Lost ? "lost" : "dropped") + (string.IsNullOrEmpty(reason) ? "." : ": " + reason));
                    _failed = true;
                    return;
                }

                if (window is not null && match.WorldState is WorldState shown && window.ShowResultWhenFinished(shown, instance.HasAuthority, match.LocalPlayerEntityId))
                {
                    // The player has read the result and proceeded.
                    WriteStatus(match);
                    output.WriteLine("Match finished.");
                    break;
                }

                if (window is null && match.WorldState is WorldState world && Program.IsMatchOver(world, instance.HasAuthority, match.LocalPlayerEntityId))
                {
                    WriteStatus(match);
                    output.WriteLine("Match finished.");
                    break;
                }

                frames++;
                await _frames.NextFrame();
            }

            if (!everActive)
            {
                output.WriteLine("Match connection never became active (status " + instance.ConnectionStatus + ").");
                _failed = true;
            }
            else if (!everSnapshot)
            {
                // Connected, but the authority's world never arrived: nothing of the match was ever seen.
                output.WriteLine("Match connection never received a usable snapshot (status " + instance.ConnectionStatus + ").");
                _failed = true;
            }

            if (!instance.HasAuthority && instance.Client is UpstreamClient client)
            {
                client.Disconnect("Client left");
                for (int i = 0; i < LeaveFrames && instance.ConnectionStatus == ClientStatus.Active; i++)
                {
                    await _frames.NextFrame();
                }
            }
        }

        private void WriteStatus(GameHostWrapper match)
        {
            GameInstance? instance = match.GameInstance;
            WorldState? world = match.WorldState;
            if (instance is null || world is null)
            {
                return;
            }

            int snapshot = instance.HasAuthority ? world.Tick : instance.ServerHistory?.LastTick ?? 0;
            Vector3? hero = LocalHero(world, match.LocalPlayerEntityId);
            output.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "Match status: role={0} frame={1} tick={2} snapshot={3} status={4} local={5} instances={6} users={7} heroes={8} connections={9} hero={10} positions={11}",
                instance.HasAuthority ? "server" : "client",
                runtime.Time.FrameCount,
                world.Tick,
                snapshot,
                instance.ConnectionStatus,
                match.LocalPlayerEntityId,
                world.GetTable<InstanceDescriptor>().Count,
                world.GetRefTable<UserController>().Count,
                world.GetRefTable<CharacterBehaviour>().Count,
                instance.GetConnectionsCount(),
                hero is Vector3 p ? Planar(p) : "none",
                HeroPositions(world)));
            output.Flush();
        }

        private static string Planar(Vector3 p) =>
            p.X.ToString("0.00", CultureInfo.InvariantCulture) + "," + p.Z.ToString("0.00", CultureInfo.InvariantCulture);

        /// <summary>"user:x,z" of every living hero in the world, joined by ';' in table order; "none" without heroes.</summary>
        private static string HeroPositions(WorldState world)
        {
            var text = new System.Text.StringBuilder();
            IRefTable<InputCapture> captures = world.GetRefTable<InputCapture>();
            for (int i = 0; i < captures.Count; i++)
            {
                InputCapture capture = captures.ComponentAt(i);
                if (capture.Controller == 0 || !world.IsAlive(captures.EntityAt(i)))
                {
                    continue;
                }

                if (text.Length > 0)
                {
                    text.Append(';');
                }

                text.Append(capture.Controller.ToString(CultureInfo.InvariantCulture)).Append(':').Append(Planar(capture.Transform.Position));
            }

            return text.Length > 0 ? text.ToString() : "none";
        }

        private static Vector3? LocalHero(WorldState world, uint user)
        {
            if (user == 0)
            {
                return null;
            }

            IRefTable<InputCapture> captures = world.GetRefTable<InputCapture>();
            for (int i = 0; i < captures.Count; i++)
            {
                InputCapture capture = captures.ComponentAt(i);
                if (capture.Controller == user && world.IsAlive(captures.EntityAt(i)))
                {
                    return capture.Transform.Position;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Lets the match loop take one turn per frame of the driver. A yield alone is not enough: the headless driver runs
    /// posted work as soon as it is posted, so a loop that only yields turns as fast as the thread can go.
    /// </summary>
    private sealed class FrameTicker : SceneComponent
    {
        private TaskCompletionSource? _next;
        private long _due;

        public Time? Clock { get; set; }

        /// <summary>Completes at the update of the next frame (never of the frame asking); the continuation runs on the main thread after it.</summary>
        public Task NextFrame()
        {
            if (_next is null)
            {
                _next = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _due = (Clock?.FrameCount ?? 0) + 1;
            }

            return _next.Task;
        }

        protected override void OnUpdate()
        {
            TaskCompletionSource? next = _next;
            if (next is null || (Clock?.FrameCount ?? long.MaxValue) < _due)
            {
                return;
            }

            _next = null;
            next.SetResult();
        }
    }
}
