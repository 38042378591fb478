namespace Tolvane.Engine.UI;

/// <summary>One visible character after rich-text tags were read: codepoint, colour (null: the label's), bold, size.</summary>
internal struct UITextChar
{
    public int Codepoint;
    public UIColor? Color;
    public bool Bold;
    public float Size;

    // Set by layout.
    public float X;
    public float Advance;
    public int Line;
}
