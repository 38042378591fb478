using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using static Tolvane.Client.UI.UIBuild;

namespace Tolvane.Client.UI;

/// <summary>
/// A notice over a match window that has no match to show: a title and a line of detail while a match is being
/// joined, and why it could not be, with one button that takes the player away (its text names where). The notice
/// lies over everything else on its own canvas and takes the pointer while shown. Main thread.
/// </summary>
public sealed class MatchNotice : IDisposable
{
    /// <summary>The notice's canvas draws over every window of the match.</summary>
    public const int SortOrder = 1000;

    private static readonly UIColor PanelColor = new(0.10f, 0.12f, 0.17f, 0.94f);
    private static readonly UIColor DetailColor = UIColor.FromBytes(190, 200, 220);
    private static readonly UIColor ButtonBlue = UIColor.FromBytes(46, 96, 170);

    private readonly SceneObject _root;
    private bool _chosen;

    /// <summary>Builds the notice, hidden, in <paramref name="runtime"/>'s persistent scene.</summary>
    public MatchNotice(EngineRuntime runtime, UISpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sprites);
        _root = new SceneObject("MatchNotice", runtime.Scenes.PersistentScene);
        _root.AddComponent<UIRectangle>().Stretch();
        UICanvas canvas = _root.AddComponent<UICanvas>();
        canvas.SortOrder = SortOrder;
        UICanvasScaler scaler = _root.AddComponent<UICanvasScaler>();
        scaler.Mode = UIScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        Image(Stretched(_root, "Shade"), sprites.Get(UISpriteFactory.White), new UIColor(0.05f, 0.06f, 0.09f, 0.8f), raycast: true);
        var centre = new Vector2(0.5f);
        UIRectangle panel = Fixed(_root, "Panel", centre, centre, Vector2.Zero, new Vector2(640f, 280f));
        Image(panel, sprites.Get(UISpriteFactory.Panel), PanelColor, sliced: true);
        var top = new Vector2(0.5f, 1f);
        Title = Label(Fixed(panel.SceneObject, "Title", top, top, new Vector2(0f, -26f), new Vector2(580f, 50f)), string.Empty, 32f, UIColor.White, bold: true);
        Detail = Label(Fixed(panel.SceneObject, "Detail", top, top, new Vector2(0f, -84f), new Vector2(580f, 84f)), string.Empty, 20f, DetailColor);
        Button = UIBuild.Button(panel.SceneObject, "Way back", sprites, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(220f, 64f), "Quit", ButtonBlue);
        Button.Clicked.AddListener(() => _chosen = true);
        _root.SetActive(false);
    }

    /// <summary>The title line.</summary>
    public UILabel Title { get; }

    /// <summary>The detail under it.</summary>
    public UILabel Detail { get; }

    /// <summary>The way-back button; hidden while the match is still being joined.</summary>
    public UniversalButtonWidget Button { get; }

    /// <summary>Whether the notice is on the screen.</summary>
    public bool IsShown => _root.ActiveSelf;

    /// <summary>Whether the player has clicked the button since the notice last changed.</summary>
    public bool Chosen => _chosen;

    /// <summary>Shows <paramref name="title"/> and <paramref name="detail"/> without a button: the player waits.</summary>
    public void ShowWaiting(string title, string detail) => Show(title, detail, null);

    /// <summary>Shows <paramref name="title"/> and <paramref name="detail"/> with a button reading <paramref name="button"/>.</summary>
    public void ShowWithButton(string title, string detail, string button) => Show(title, detail, button);

    /// <summary>Takes the notice off the screen.</summary>
    public void Hide()
    {
        _root.SetActive(false);
        _chosen = false;
    }

    /// <summary>Destroys the notice's objects.</summary>
    public void Dispose()
    {
        if (SceneObject.Exists(_root))
        {
            SceneObject.DestroyImmediate(_root);
        }
    }

    private void Show(string title, string detail, string? button)
    {
        Title.Text = title;
        Detail.Text = detail;
        Button.SceneObject.SetActive(button is not null);
        if (button is not null && Button.Text is { } text)
        {
            text.Text = button;
        }

        _chosen = false;
        _root.SetActive(true);
    }
}
