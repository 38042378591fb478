namespace Tolvane.Engine.UI;

/// <summary>What a content size fitter sets the size of one axis to.</summary>
public enum UIFitMode
{
    /// <summary>Leave the axis alone.</summary>
    Unconstrained = 0,

    /// <summary>The content's minimum size.</summary>
    MinSize = 1,

    /// <summary>The content's preferred size.</summary>
    PreferredSize = 2,
}
