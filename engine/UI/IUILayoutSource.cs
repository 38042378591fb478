using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>A component whose content gives its element sizes for layout groups and size fitters (labels, images).</summary>
public interface IUILayoutSource
{
    /// <summary>The smallest sensible size, per axis.</summary>
    Vector2 MinSize { get; }

    /// <summary>The size the content would like, per axis. <paramref name="width"/> is the width already given, for text that wraps.</summary>
    Vector2 GetPreferredSize(float width);
}
