/*
 * Builds the small world in which the UI tests run: a runtime, a scene, and a canvas with its own
 * screen, scaler, event system and box font. Tests add elements with the Add methods, drive input
 * through Events, then call Rebuild for layout and meshes alone, or Frame when keyboard handling
 * or time-based movement is needed.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

/// <summary>A runtime with one scene and one canvas on a screen of its own, plus helpers to add elements.</summary>
internal sealed class UITestBed
{
    /// <summary>
    /// At the default scale of 1 one canvas unit is one pixel, so pointer positions and layout
    /// numbers can be compared directly. Passing null leaves the scaler's own mode in place.
    /// </summary>
    public UITestBed(int width = 1280, int height = 720, float? constantScale = 1f)
    {
        Runtime = new EngineRuntime();
        Scene = Runtime.Scenes.CreateScene("ui-test");
        Screen = new UIScreen();
        Screen.SetSize(width, height);
        CanvasObject = new SceneObject("Canvas", Scene);
        Canvas = CanvasObject.AddComponent<UICanvas>();
        Canvas.Screen = Screen;
        Scaler = CanvasObject.AddComponent<UICanvasScaler>();
        if (constantScale is { } scale)
        {
            Scaler.Mode = UIScaleMode.ConstantPixelSize;
            Scaler.ConstantScaleFactor = scale;
        }

        Events = new UIEventSystem(UICanvasSet.For(Runtime));
        Fonts = new UIFontFamily("box", new UIBoxFontLoader());
    }

    public EngineRuntime Runtime { get; }

    public Scene Scene { get; }

    public UIScreen Screen { get; }

    public SceneObject CanvasObject { get; }

    public UICanvas Canvas { get; }

    public UICanvasScaler Scaler { get; }

    public UIEventSystem Events { get; }

    public UIFontFamily Fonts { get; }

    public UIRectangle Root => Canvas.Rectangle;

    /// <summary>
    /// Without arguments the result is a 100 x 100 element centred in the canvas. AnchorMax falls
    /// back to AnchorMin, so stretching has to be asked for by giving both.
    /// </summary>
    public UIRectangle Add(string name, UIRectangle? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var node = new SceneObject(name, (parent ?? Root).Transform);
        UIRectangle rect = node.AddComponent<UIRectangle>();
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rect.AnchorMax = anchorMax ?? rect.AnchorMin;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.AnchoredPosition = position ?? Vector2.Zero;
        rect.SizeDelta = size ?? new Vector2(100f);
        return rect;
    }

    /// <summary>
    /// Anchors and pivot default to the lower-left corner, unlike Add, so position is simply the
    /// element's corner within its parent. The component lands on the same object as the rectangle.
    /// </summary>
    public T AddWith<T>(string name, UIRectangle? parent = null, Vector2? position = null, Vector2? size = null, Vector2? pivot = null)
        where T : SceneComponent, new()
    {
        UIRectangle rect = Add(name, parent, new Vector2(0f), new Vector2(0f), pivot ?? Vector2.Zero, position, size);
        return rect.SceneObject.AddComponent<T>();
    }

    public UILabel AddLabel(string name, string text, UIRectangle? parent = null, Vector2? position = null, Vector2? size = null, float fontSize = 10f)
    {
        UILabel label = AddWith<UILabel>(name, parent, position, size);
        label.Font = Fonts;
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    public void Rebuild() => UICanvasSet.For(Runtime).RebuildAll();

    /// <summary>One frame: updates and late updates (inertia), the event system's keyboard step, then the canvas rebuild.</summary>
    public void Frame(float deltaTime = 1f / 30f)
    {
        // Handles the keys pressed and text typed since the last Frame, so it must come before
        // BeginFrame.
        Events.Update();
        Runtime.RunFrame(deltaTime);
        Rebuild();
        // Clears the one-frame key state at the end, because tests press keys between frames;
        // clearing at the start would lose them before Update.
        Events.Keyboard.BeginFrame();
    }

    /// <summary>
    /// Removes float noise so that rectangles can be compared for exact equality.
    /// </summary>
    public static UIRect Rounded(UIRect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
