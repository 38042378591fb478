namespace Tolvane.Engine.Wiring;

/// <summary>The kind of a declared animator parameter; the numbers are those of the authored data.</summary>
public enum AnimatorParameterKind
{
    Float = 0,
    Int = 1,
    Bool = 2,
    Trigger = 3,
}
