using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>The component on the UI root template that names its canvas and its windows root.</summary>
public sealed class UiRootWidget : SceneComponent
{
    [Authored]
    private UICanvas? _canvas;

    [Authored]
    private Transform? _windowsRoot;

    public UICanvas? Canvas { get => _canvas; set => _canvas = value; }

    public Transform? WindowsRoot { get => _windowsRoot; set => _windowsRoot = value; }
}
