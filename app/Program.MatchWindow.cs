using Tolvane.App.Analytics;
using Tolvane.App.Sdk;
using Tolvane.Client;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Raylib.UI;
using Tolvane.Engine.UI;
using Tolvane.Hosting;

namespace Tolvane.App;

// A match in the window: the match view drawn through the 3D layer with the battle windows over it, played with the
// on-screen joystick and squad buttons (mouse or touch) or the keyboard. The status lines of the headless run are
// written as well, from the same match.
internal static partial class Program
{
    /// <summary>The client stack, 3D and UI layers of a windowed match; null (logged) when the stack cannot be built.</summary>
    private static MatchWindow? OpenMatchWindow(WindowDriver driver, EngineRuntime runtime, AppOptions options)
    {
        var analytics = new AnalyticsService(new TimeService(), new FakeTalloWrapper());
        UIWindowSetup ui = UIWindowSetup.Install(driver, runtime);
        ClientMatchStack stack;
        try
        {
            stack = ClientMatchStack.Create(runtime, analytics, ui.Sprites, new Root.BattleStatisticsFactory(analytics, runtime.Time));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error("The match view cannot be built: " + e.Message);
            ui.Dispose();
            return null;
        }

        // --move holds one direction, as in a headless run; otherwise the keyboard plays beside the on-screen controls.
        stack.Factory.ExtraControls = options.Move is { } move ? new HeldMove(move) : new KeyboardControls(ui.Events.Keyboard);
        RenderLayer render = MatchRenderLayer.Install(driver, ui, runtime, stack.Composition);
        return new MatchWindow(stack, ui, render, new MatchNotice(runtime, ui.Sprites));
    }

    /// <summary>Launches the options' match through the window's match view; its handle serves the status lines.</summary>
    private static async Task<GameHostWrapper?> LaunchInWindow(MatchWindow window, AppOptions options) =>
        (await window.Stack.LaunchAsync(options.Uri!, options.Map))?.Match;

    private sealed class HeldMove(System.Numerics.Vector2 move) : IPlayerControls
    {
        public System.Numerics.Vector2 MovementDirection => move;

        public System.Numerics.Vector2 CameraInputDelta => System.Numerics.Vector2.Zero;

        public bool TurnSquadLeft => false;

        public bool TurnSquadRight => false;

        public int MissionSquad => -1;
    }

    private sealed class MatchWindow(ClientMatchStack stack, UIWindowSetup ui, RenderLayer render, MatchNotice notice) : IDisposable
    {
        private IBattleResultWindow? _result;

        public ClientMatchStack Stack => stack;

        /// <summary>The notice over the window while there is no match to show.</summary>
        public MatchNotice Notice => notice;

        /// <summary>While a client connects (up to its connection time-out) the window says whom it waits for.</summary>
        public void ShowJoining(string uri)
        {
            if (ServerOf(uri) is { } server)
            {
                notice.ShowWaiting("Joining " + server, "Waiting for the match to answer...");
            }
        }

        /// <summary>
        /// The match could not be started: the window says why and waits until the player quits (the button, Enter,
        /// Esc or closing the window). There is no lobby to go back to in a run of one match.
        /// </summary>
        public async Task ShowFailureUntilQuit(EngineRuntime runtime, string uri, string reason)
        {
            notice.ShowWithButton(ServerOf(uri) is { } server ? "Could not join " + server : "Could not start the match", reason, "Quit");
            while (!runtime.QuitRequested && !notice.Chosen && !ui.Events.Keyboard.WasReleased(UIKey.Enter) && !ui.Events.Keyboard.WasReleased(UIKey.KeypadEnter))
            {
                await Task.Yield();
            }
        }

        /// <summary>
        /// Shows the result window once the local player's match is over (placed), and tells when the player has
        /// proceeded from it. The experience a match adds is the profile's business, so the window shows 0.
        /// </summary>
        public bool ShowResultWhenFinished(Tolvane.Simulation.WorldState world, bool authority, uint localUser)
        {
            if (_result is not null)
            {
                return _result.Proceed.TryGet();
            }

            Korframe.Ecs.Entity user = authority ? new Korframe.Ecs.Entity(localUser) : world.NetToEntity(localUser);
            ref Tolvane.Simulation.MatchFinishComponent finish = ref world.GetTable<Tolvane.Simulation.MatchFinishComponent>().FindComponent(user, out bool finished);
            if (localUser == 0 || !finished)
            {
                return false;
            }

            _result = stack.Windows.GetWindow<IBattleResultWindow>();
            if (_result is null)
            {
                return true;
            }

            _result.SetResults(finish.Place, 0);
            stack.Windows.ShowWindow(_result);
            return false;
        }

        public RenderLayer Render => render;

        // The address:port a joining URI names; null for one that hosts the match here.
        private static string? ServerOf(string uri) =>
            Uri.TryCreate(uri, UriKind.Absolute, out Uri? parsed) && !string.IsNullOrEmpty(parsed.Host) ? parsed.Authority : null;

        public void Dispose()
        {
            notice.Dispose();
            stack.Dispose();
            render.Dispose();
            ui.Dispose();
        }
    }
}
