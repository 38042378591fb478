namespace Tolvane.Engine.UI;

/// <summary>What a label does with lines below its rectangle.</summary>
public enum UIVerticalOverflow
{
    /// <summary>Drop lines that do not fit entirely.</summary>
    Truncate = 0,

    /// <summary>Draw them past the edge.</summary>
    Overflow = 1,
}
