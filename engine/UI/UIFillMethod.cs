namespace Tolvane.Engine.UI;

/// <summary>How a filled image grows with its amount.</summary>
public enum UIFillMethod
{
    /// <summary>Left to right (origin 0) or right to left (1).</summary>
    Horizontal = 0,

    /// <summary>Bottom to top (origin 0) or top to bottom (1).</summary>
    Vertical = 1,

    /// <summary>A quarter turn around a corner: origin 0 lower-left, 1 upper-left, 2 upper-right, 3 lower-right.</summary>
    Radial90 = 2,

    /// <summary>A half turn around an edge's middle: origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180 = 3,

    /// <summary>A full turn around the centre, starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360 = 4,
}
