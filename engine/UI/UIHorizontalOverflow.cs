namespace Tolvane.Engine.UI;

/// <summary>What a label does with lines wider than its rectangle.</summary>
public enum UIHorizontalOverflow
{
    /// <summary>Break lines between words (inside a word when it alone is too wide).</summary>
    Wrap = 0,

    /// <summary>Let lines run past the edges.</summary>
    Overflow = 1,
}
