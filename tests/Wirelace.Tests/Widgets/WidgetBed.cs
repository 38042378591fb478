using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace.Tests.Widgets;

/// <summary>
/// A runtime with one scene and a canvas, headless. Widget trees are built detached (so components are configured
/// before they wake) and then entered under the canvas, which wakes and enables them as a template instance would be.
/// </summary>
internal sealed class WidgetBed
{
    public WidgetBed(int width = 1280, int height = 720)
    {
        Runtime = new EngineRuntime();
        Scene = Runtime.Scenes.CreateScene("widgets");
        Screen = new UIScreen();
        Screen.SetSize(width, height);
        var canvasObject = new SceneObject("Canvas", Scene);
        Canvas = canvasObject.AddComponent<UICanvas>();
        Canvas.Screen = Screen;
        UICanvasScaler scaler = canvasObject.AddComponent<UICanvasScaler>();
        scaler.Mode = UIScaleMode.ConstantPixelSize;
        scaler.ConstantScaleFactor = 1f;
        Events = new UIEventSystem(UICanvasSet.For(Runtime));
    }

    public UIEventSystem Events { get; }

    public EngineRuntime Runtime { get; }

    public Scene Scene { get; }

    public UIScreen Screen { get; }

    public UICanvas Canvas { get; }

    /// <summary>A view model in the scene holding the table <paramref name="fill"/> declares.</summary>
    public ViewModel AddViewModel(string name, Action<TableBuilder> fill)
    {
        var holder = new SceneObject(name);
        ViewModel viewModel = holder.AddComponent<ViewModel>();
        var builder = new TableBuilder();
        fill(builder);
        viewModel.SetTable(builder.Build());
        holder.MoveToScene(Scene);
        return viewModel;
    }

    /// <summary>A view model whose root declares what <paramref name="root"/> declares.</summary>
    public ViewModel AddRoot(string name, Action<RecordBuilder> root) => AddViewModel(name, b => b.WithRoot(root));

    /// <summary>A detached object with a UI rectangle, anchored and pivoted at its parent's lower left.</summary>
    public static UIRectangle Detached(string name, SceneObject? parent = null, Vector2? size = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        SceneObject node = parent is null ? new SceneObject(name) : new SceneObject(name, parent.Transform);
        UIRectangle rectangle = node.AddComponent<UIRectangle>();
        rectangle.AnchorMin = anchor ?? Vector2.Zero;
        rectangle.AnchorMax = anchor ?? Vector2.Zero;
        rectangle.Pivot = pivot ?? Vector2.Zero;
        rectangle.SizeDelta = size ?? new Vector2(100f);
        return rectangle;
    }

    /// <summary>Puts a detached tree under the canvas: its components wake, then the active ones are enabled.</summary>
    public T Enter<T>(T component)
        where T : SceneComponent
    {
        SceneObject root = component.SceneObject;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.Transform.SetParent(Canvas.SceneObject.Transform, keepWorldPlacement: false);
        return component;
    }

    /// <summary>A detached object with a rectangle and a component of type <typeparamref name="T"/>.</summary>
    public static T With<T>(string name, SceneObject? parent = null)
        where T : SceneComponent, new() => Detached(name, parent).SceneObject.AddComponent<T>();

    public void Rebuild() => UICanvasSet.For(Runtime).RebuildAll();

    /// <summary>A mouse press and release at <paramref name="at"/> (screen pixels from the lower left), after a layout.</summary>
    public void Click(Vector2 at)
    {
        Rebuild();
        Events.PointerDown(UIEventSystem.MousePointerId, at);
        Events.PointerUp(UIEventSystem.MousePointerId, at);
    }
}
