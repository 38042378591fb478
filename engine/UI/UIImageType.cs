namespace Tolvane.Engine.UI;

/// <summary>How an image spreads its sprite over its rectangle.</summary>
public enum UIImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    /// <summary>Repeated at the sprite's own size.</summary>
    Tiled = 2,

    /// <summary>Partly drawn, by fill method, origin and amount.</summary>
    Filled = 3,
}
