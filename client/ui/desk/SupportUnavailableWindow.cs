using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>The root of "supportunavailable.prefab".</summary>
public sealed class SupportUnavailableWidget : SceneComponent
{
}

/// <summary>What the desktop stand-in of the help desk shows in place of the help desk's own screens.</summary>
public interface ISupportUnavailableWindow : IExtendedWindow
{
    UIMessage Close { get; }
}

public sealed class SupportUnavailableWindow : ViewModelWindow<SupportUnavailableWidget>, ISupportUnavailableWindow
{
    public const string CloseEvent = "support-unavailable-window/event/close";

    public SupportUnavailableWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        Close = MessageOn(CloseEvent);
    }

    public UIMessage Close { get; }
}
