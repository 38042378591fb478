using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>
/// Writes the stencil values of the game's shaders into a material: bits 0-3 the silhouette colour id (1 to 15, 0 for
/// none), bits 4-7 flags. The values live in float properties ("_StencilRef", "_StencilWriteMask"); each call reads
/// them as integers, combines and writes them back. Always hand these a renderer's own material instance.
/// </summary>
public static class StencilUtils
{
    public const int IdMask = 15;
    public const int FlagsMask = 240;

    public static readonly int StencilRefId = ShaderProperty.Id("_StencilRef");
    public static readonly int StencilPassId = ShaderProperty.Id("_StencilPass");
    public static readonly int StencilWriteMask = ShaderProperty.Id("_StencilWriteMask");

    /// <summary>Puts <paramref name="id"/> (1 to 15; not masked) in the id bits, keeping the flags; the write mask gains the id bits.</summary>
    public static void SetId(Material? material, int id)
    {
        if (SceneObject.IsMissing(material))
        {
            return;
        }

        int reference = material.GetInt(StencilRefId);
        int writeMask = material.GetInt(StencilWriteMask);
        material.SetFloat(StencilRefId, (reference & FlagsMask) | id);
        material.SetFloat(StencilWriteMask, writeMask | IdMask);
    }

    /// <summary>Sets <paramref name="flags"/> in the reference; the write mask gains the flag bits.</summary>
    public static void SetFlags(Material? material, StencilFlags flags)
    {
        if (SceneObject.IsMissing(material))
        {
            return;
        }

        int reference = material.GetInt(StencilRefId);
        int writeMask = material.GetInt(StencilWriteMask);
        material.SetFloat(StencilRefId, reference | (int)flags);
        material.SetFloat(StencilWriteMask, writeMask | FlagsMask);
    }

    /// <summary>Clears <paramref name="flags"/> from the reference; the write mask stays.</summary>
    public static void ClearFlags(Material? material, StencilFlags flags)
    {
        if (SceneObject.IsMissing(material))
        {
            return;
        }

        int reference = material.GetInt(StencilRefId);
        material.SetFloat(StencilRefId, reference & ((int)flags ^ 255));
    }

    /// <summary>Takes <paramref name="flags"/> out of the write mask, so the object never writes them; the reference stays.</summary>
    public static void DontSetFlags(Material material, StencilFlags flags)
    {
        ArgumentNullException.ThrowIfNull(material);
        int writeMask = material.GetInt(StencilWriteMask);
        material.SetFloat(StencilWriteMask, writeMask & ((int)flags ^ 255));
    }
}
