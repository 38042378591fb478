namespace Tolvane.Engine.Rendering;

/// <summary>The kind of value a shader property holds.</summary>
public enum PropertyKind
{
    Float = 0,
    Vector = 1,
    Matrix = 2,
    Texture = 3,
}
