using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>Instantiates "uiroot.prefab" once and keeps the window parent template.</summary>
public sealed class UiRootProvider : IUiRootProvider
{
    /// <summary>
    /// Looks both templates up synchronously; unless <paramref name="editorMode"/> the root is kept across scene loads.
    /// Throws <see cref="InvalidOperationException"/> when a template or the root widget's references are missing:
    /// without a root no window can ever be shown.
    /// </summary>
    public UiRootProvider(EngineRuntime runtime, IPrefabsProvider prefabsProvider, bool editorMode)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        Template root = prefabsProvider.GetPrefabSync(PrefabNames.UiRoot)
            ?? throw new InvalidOperationException("The UI root template \"" + PrefabNames.UiRoot + "\" is missing.");
        WindowParent = prefabsProvider.GetPrefabSync(PrefabNames.WindowParent)
            ?? throw new InvalidOperationException("The window parent template \"" + PrefabNames.WindowParent + "\" is missing.");
        SceneObject instance = SceneObject.Instantiate(root, runtime.Scenes.ActiveScene);
        UiRootWidget widget = instance.GetComponent<UiRootWidget>()
            ?? throw new InvalidOperationException("The UI root template has no " + nameof(UiRootWidget) + ".");
        Canvas = widget.Canvas ?? throw new InvalidOperationException("The UI root widget names no canvas.");
        WindowsRoot = widget.WindowsRoot ?? throw new InvalidOperationException("The UI root widget names no windows root.");
        UiRoot = instance.Transform;
        Frames = new UIFrameClock(runtime);
        if (!editorMode)
        {
            runtime.Scenes.KeepAcrossLoads(instance);
        }
    }

    public UICanvas Canvas { get; }

    public Transform UiRoot { get; }

    public Transform WindowsRoot { get; }

    public Template WindowParent { get; }

    public IUIFrameSource Frames { get; }
}
