using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Bench.Bindings;

/// <summary>A scene with one canvas on a 1280x720 screen at scale 1, for the widget benchmarks.</summary>
internal static class BenchCanvas
{
    internal static SceneObject Create(EngineRuntime runtime, string sceneName)
    {
        Scene scene = runtime.Scenes.CreateScene(sceneName);
        var screen = new UIScreen();
        screen.SetSize(1280, 720);
        var canvasObject = new SceneObject("Canvas", scene);
        UICanvas canvas = canvasObject.AddComponent<UICanvas>();
        canvas.Screen = screen;
        UICanvasScaler scaler = canvasObject.AddComponent<UICanvasScaler>();
        scaler.Mode = UIScaleMode.ConstantPixelSize;
        scaler.ConstantScaleFactor = 1f;
        return canvasObject;
    }
}
