using BenchmarkDotNet.Attributes;
using Tolvane.Client.UI.Fakes;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.UI;
using Tolvane.Engine.UI;

namespace Tolvane.Bench.Client;

/// <summary>
/// The battle screen in a real window at 1280 x 720 (run under a display; software GL counts): the top bar, the HUD,
/// the player controller and the bars window with 10 hero bars and 30 squad bars, every bar and the top bar written
/// every frame as the updaters do. A whole frame with the HUD less the empty frame (no interface layer, no updates)
/// is the HUD's own cost: update plus layout plus drawing. "HeroHit" also takes 1 hp off the top-bar hero each
/// frame, so its labels and the fill animation change every frame.
/// </summary>
[MemoryDiagnoser]
public class BattleHudBenchmarks
{
    private EngineRuntime? _runtime;
    private WindowDriver? _driver;
    private UIWindowSetup? _ui;
    private FakeHud? _hud;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        _runtime.Scenes.SetActiveScene(_runtime.Scenes.CreateScene("bench-hud"));
        _driver = new WindowDriver(_runtime, new WindowDriverOptions { Width = 1280, Height = 720, TargetFrameRate = 0, ShowFrameCounter = false, Title = "HUD bench" });
        _driver.Open();
        _ui = UIWindowSetup.Install(_driver, _runtime);
        _hud = new FakeHud(_runtime, _ui.Sprites);
        _hud.Fill();
        JitWarmUp.Run(i => Frame(i & 1), JitWarmUp.Default, 200);
        Console.WriteLine($"// battle HUD: {_ui.Layer.TrianglesDrawn} triangles per frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hud?.Dispose();
        _ui?.Dispose();
        _driver?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _driver!.RemoveLayer(_ui!.Layer);
        _driver.RunFrame();
        _driver.AddLayer(_ui.Layer);
    }

    /// <summary>The updaters' writes with the values of a quiet moment (what they write equals what is shown).</summary>
    [Benchmark]
    public void HudFrame() => Frame(0);

    /// <summary>The interface's work without the window: the writes, the frame's components and tweens, and the layout and mesh pass.</summary>
    [Benchmark]
    public void HudUpdateOnly()
    {
        _hud!.Update(0);
        _hud.Stack.Update(0f);
        _runtime!.RunFrame(1f / 60f);
        UICanvasSet.For(_runtime).RebuildAll();
    }

    /// <summary>The same with the top-bar hero's health changing every frame.</summary>
    [Benchmark]
    public void HeroHit() => Frame(++_frame);

    private void Frame(int frame)
    {
        _hud!.Update(frame);
        _hud.Stack.Update(0f);
        _driver!.RunFrame();
    }
}
