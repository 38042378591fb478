/*
 * Boots the complete shell without a window and checks how it is wired, how matches are rendered
 * and what quitting leaves behind. Each test takes a runtime from `NewRuntime`, passes it to
 * `GameShell.Boot` and inspects the result through `shell.Root` or `shell.Composition`. Tests end
 * by calling `Quit` on the runtime and then `Shutdown` on the shell. Preferences live in a private
 * folder, which `Dispose` removes afterwards.
 */
using System.Numerics;
using Tolvane.App.Root;
using Tolvane.App.Sdk;
using Tolvane.App.States;
using Tolvane.App.Tests.Native;
using Tolvane.Client;
using Tolvane.Client.Render;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.App.Tests.States;

/// <summary>The whole shell booted headless on a private data folder, with a settings address nobody answers.</summary>
public sealed class CompositionRootTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; `NewRuntime` creates the folder. The GUID keeps test instances
    /// from sharing stored preferences.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tolvane-root-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Boot_SetsTheApplication_BuildsTheServicesInOrder_AndLogsTheFirstSwitchFirst()
    {
        // Must start before `Boot`, because the lines checked below are written while booting.
        using var log = new LogCapture();
        EngineRuntime runtime = NewRuntime();

        GameShell shell = GameShell.Boot(runtime, UISpriteFactory.CreateDefault(), new BuildFlags(true, false), "http://127.0.0.1:9/none");

        ApplicationSettings application = runtime.Application;
        Assert.Equal((30, 0, true, ApplicationSettings.NeverSleep), (application.TargetFrameRate, application.VSyncCount, application.RunInBackground, application.SleepTimeout));
        CompositionRoot root = shell.Root;
        // `Assert.Collection` needs exactly five entries in this order. The order is behaviour,
        // not decoration: `UpdateEntrance` calls its services in the order they were registered,
        // so the windows stack, for instance, is updated before the controller.
        Assert.Collection(
            root.UpdateEntrance.Updatables,
            u => Assert.IsAssignableFrom<ITalloWrapper>(u),
            u => Assert.Same(root.WindowsStack, u),
            u => Assert.IsAssignableFrom<IFacebookWrapper>(u),
            u => Assert.Same(root.Controller, u),
            u => Assert.Same(root.SupportScreen, u));

        // Booted without a window to ask in, the agreement is answered by the SDK settings: no dialog is polled.
        Assert.Null(root.ConsentPrompt);
        Assert.Equal(GdprInitializeState.AnswerTimeoutSeconds, root.StateFactory.ConsentAnswerTimeoutSeconds);
        Assert.Equal(new Vector3(3000f, 3000f, 3000f), root.ViewPool.Root.Position);
        Assert.Equal(CompositionRoot.ViewPoolName, root.ViewPool.Root.SceneObject.Name);
        Assert.IsType<AppInitializationState>(root.Controller.CurrentState);
        List<string> lines = [.. log.Lines.Select(l => l.Message)];
        int awake = lines.FindIndex(l => l.StartsWith("TOLVANE AWAKE ", StringComparison.Ordinal));
        int first = lines.FindIndex(l => l.StartsWith("[ApplicationController]", StringComparison.Ordinal));
        // `FindIndex` gives -1 when nothing matches, so `awake >= 0` rules out a missing line and
        // `first > awake` then also proves that the controller line exists. All lines are joined
        // into the message to help with a failure.
        Assert.True(awake >= 0 && first > awake, string.Join("\n", lines));
        // Both ends name the same state because the controller logs its first state as a switch
        // from itself.
        Assert.Equal("[ApplicationController] From AppInitializationState to AppInitializationState", lines[first]);
        // Whatever follows the prefix must parse as a positive number, read with the invariant
        // culture so the machine's locale plays no part.
        Assert.True(float.TryParse(lines[awake]["TOLVANE AWAKE ".Length..], System.Globalization.CultureInfo.InvariantCulture, out float seconds) && seconds > 0f);
        runtime.Quit();
        shell.Shutdown();
    }

    [Fact]
    public void Boot_DrawsMatchesFromTheUriWindowsComposition_PipelineSettingsAndOutlinedModels()
    {
        EngineRuntime runtime = NewRuntime();
        GameShell shell = GameShell.Boot(runtime, UISpriteFactory.CreateDefault(), new BuildFlags(true, false), "http://127.0.0.1:9/none");
        try
        {
            // The game's pipeline settings, not the engine's default pipeline.
            KorRenderPipelineAsset pipeline = shell.Composition.Pipeline;
            KorRenderPipelineAsset shipped = KorRenderPipelineAsset.LoadShipped(runtime.Resources);
            // Compares the pipeline in use with a separately loaded shipped asset, field by field.
            Assert.Equal((shipped.ShadowSize, shipped.ShadowDistance, shipped.SilhouetteLayers, shipped.ScreenOutlineLayers), (pipeline.ShadowSize, pipeline.ShadowDistance, pipeline.SilhouetteLayers, pipeline.ScreenOutlineLayers));
            // Fixed numbers back up the comparison above, which would still pass if both sides had
            // changed together.
            Assert.Equal((1024, 50f), (pipeline.ShadowSize, pipeline.ShadowDistance));

            // The templates the lobby's matches take their units and heroes from are readied for outlines and silhouettes.
            foreach (string unit in new[] { VisualTemplates.Unit, VisualTemplates.HeavyUnit })
            {
                SceneObject root = shell.Root.PrefabsProvider.GetPrefabSync(unit)!.Root;
                Assert.Equal(OutlinedModels.UnitLayer, root.Layer);
                Assert.NotNull(root.GetComponent<ScreenOutline>());
                // `ScreenOutlineLayers` is a bit mask with one bit per layer: layer 3, say, is
                // tested with `1 << 3`, which is 8. A unit whose bit is missing would carry the
                // outline component without its layer being selected.
                Assert.NotEqual(0, pipeline.ScreenOutlineLayers & (1 << root.Layer));
            }

            SceneObject hero = shell.Root.PrefabsProvider.GetPrefabSync(VisualTemplates.Hero)!.Root;
            Assert.NotEqual(0, pipeline.SilhouetteLayers & (1 << hero.Layer));
            Assert.NotNull(hero.GetComponentInChildren<Silhouette>(true));
        }
        finally
        {
            // In `finally`, so a failed assertion still shuts the booted shell down before the
            // folder is deleted.
            runtime.Quit();
            shell.Shutdown();
        }
    }

    [Fact]
    public void Quit_InTheLobby_DisposesItsWindowsAndSavesTheProfile()
    {
        EngineRuntime runtime = NewRuntime();
        GameShell shell = GameShell.Boot(runtime, UISpriteFactory.CreateDefault(), new BuildFlags(true, false), "http://127.0.0.1:9/none");
        var driver = new HeadlessDriver(runtime, 30, TimeProvider.System);
        // Being in `LobbyState` is not enough; the windows stack must be ready too, so that
        // quitting really has windows to dispose. The message shows the state reached if the step
        // limit runs out.
        Assert.True(driver.StepUntil(() => shell.State is LobbyState && shell.Root.WindowsStack.IsReady, 600), "no lobby: " + shell.State);
        // Changed just before quitting, with no explicit save, so the name has to be stored on the
        // way out.
        shell.Root.MetaData.PlayerName = "Quitter";

        runtime.Quit();
        shell.Shutdown();

        Assert.Empty(shell.Root.WindowsStack.CreatedWindows);
        // Reads the file through new objects, so the name must come from storage and not from the
        // running shell's memory.
        var stored = new Tolvane.App.Profile.MetaData(new Preferences(Path.Combine(_folder, "prefs.json")));
        Assert.Equal("Quitter", stored.PlayerName);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private EngineRuntime NewRuntime()
    {
        Directory.CreateDirectory(_folder);
        // Points preferences into the private folder;
        // `Quit_InTheLobby_DisposesItsWindowsAndSavesTheProfile` opens the same `prefs.json` by
        // name, so the two paths must stay equal.
        return new EngineRuntime(new EngineOptions { PreferencesPath = Path.Combine(_folder, "prefs.json") });
    }
}
