using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>Material property ids the game's character and outline shaders share, interned once.</summary>
public static class ShaderUniforms
{
    /// <summary>"_Color": the material's base colour (and a silhouette's flat colour).</summary>
    public static readonly int ColorId = ShaderProperty.Id("_Color");

    /// <summary>"_MaskedColor": the ally or enemy colour the character shaders mix in by its alpha.</summary>
    public static readonly int MaskedColorId = ShaderProperty.Id("_MaskedColor");

    /// <summary>"_ScreenOutlineColor": the colour of an object's screen outline.</summary>
    public static readonly int ScreenOutlineColorId = ShaderProperty.Id("_ScreenOutlineColor");
}
