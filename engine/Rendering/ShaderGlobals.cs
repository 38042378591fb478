namespace Tolvane.Engine.Rendering;

/// <summary>
/// Shader values and keywords every draw sees unless its material sets its own: what command buffers write with
/// their global setters. Owned by a backend; they stay set across cameras and frames until written again.
/// </summary>
public sealed class ShaderGlobals
{
    public PropertyBag Values { get; } = new();

    public KeywordSet Keywords { get; } = new();
}
