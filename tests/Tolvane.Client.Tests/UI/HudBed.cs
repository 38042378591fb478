using System.Numerics;
using Tolvane.Client.UI;
using Tolvane.Client.UI.Fakes;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Tests.UI;

/// <summary>A runtime with the UI root, the battle templates, the shipped view models and a windows stack.</summary>
internal sealed class HudBed
{
    public static readonly Resources Shipped = new(Resources.DefaultRoot);

    public HudBed(int width = 1280, int height = 720, IEnumerable<Template>? extra = null, Func<Template, bool>? keep = null)
    {
        Runtime = new EngineRuntime();
        Runtime.Scenes.SetActiveScene(Runtime.Scenes.CreateScene("hud"));
        Sprites = UISpriteFactory.CreateDefault();
        Styles = StyleLibrary.Load(Shipped, Sprites);
        var templates = new List<Template>();
        foreach (Template template in BattleTemplates.BuildAll(Sprites, Styles))
        {
            if (keep is null || keep(template))
            {
                templates.Add(template);
            }
        }

        templates.AddRange(extra ?? Array.Empty<Template>());
        Prefabs = new FakePrefabsProvider(new PrefabSettings(templates));
        Prefabs.Initialize();
        Lookups = new ImmediatePrefabs(Prefabs);
        Root = new UiRootProvider(Runtime, Lookups, editorMode: true);
        Screen = new UIScreen();
        Screen.SetSize(width, height);
        Root.Canvas.Screen = Screen;
        ViewModels = new WindowViewModelProvider(GameDbLoader.Load(Shipped).WindowViewModelDb);
        Factory = new WindowFactory(Lookups, Root, null, null, null, ViewModels, Sprites);
        Stack = new WindowsStack(Factory);
        Events = new UIEventSystem(UICanvasSet.For(Runtime));
    }

    public EngineRuntime Runtime { get; }

    public UISpriteLibrary Sprites { get; }

    public StyleLibrary Styles { get; }

    public FakePrefabsProvider Prefabs { get; }

    /// <summary>The lookups the windows use: answered at once, so loading takes exactly one stack pass.</summary>
    public IPrefabsProvider Lookups { get; }

    public UiRootProvider Root { get; }

    public UIScreen Screen { get; }

    public WindowViewModelProvider ViewModels { get; }

    public WindowFactory Factory { get; }

    public WindowsStack Stack { get; }

    public UIEventSystem Events { get; }

    /// <summary>One frame: the runtime's update, then the stack's loading pass, then the layout.</summary>
    public void Frame()
    {
        Runtime.RunFrame(1f / 30f);
        Stack.Update(1f / 30f);
        UICanvasSet.For(Runtime).RebuildAll();
    }

    /// <summary>One frame, after which every requested window has loaded.</summary>
    public void Load()
    {
        Frame();
        Assert.True(Stack.IsReady, "the windows did not load in one pass");
    }

    public T Open<T>()
        where T : class, IExtendedWindow
    {
        T window = Stack.GetWindow<T>()!;
        Stack.ShowWindow(window);
        Load();
        return window;
    }

    /// <summary>The screen point of a rectangle's centre.</summary>
    public Vector2 Centre(UIRectangle rect) => rect.ScreenRect.Center;
}
