using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>The canvas that holds every window.</summary>
public interface IUiRootProvider
{
    UICanvas Canvas { get; }

    Transform UiRoot { get; }

    /// <summary>Where every window's screen parent lives; a window's layer is its sibling index here.</summary>
    Transform WindowsRoot { get; }

    /// <summary>The template of a window's screen parent.</summary>
    Template WindowParent { get; }

    /// <summary>The frame numbers the windows' messages use.</summary>
    IUIFrameSource Frames { get; }
}
