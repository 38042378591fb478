namespace Tolvane.Engine.UI;

/// <summary>A run of a mesh's indices drawn with one texture (null: the graphic's own texture).</summary>
public readonly record struct UIMeshSegment(UITexture? Texture, int FirstIndex, int IndexCount);
