namespace Tolvane.Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum UIMovementType
{
    /// <summary>No limits.</summary>
    Unrestricted = 0,

    /// <summary>Past the edge it stretches with growing resistance and springs back when let go.</summary>
    Elastic = 1,

    /// <summary>It stops at the edges.</summary>
    Clamped = 2,
}
