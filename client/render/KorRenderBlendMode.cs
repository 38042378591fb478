namespace Tolvane.Client.Render;

/// <summary>How the screen-outline group blends over what is drawn.</summary>
public enum KorRenderBlendMode
{
    /// <summary>Mixes by the outline's alpha.</summary>
    AlphaBlend = 0,

    /// <summary>Adds the outline, weighted by its alpha.</summary>
    Additive = 1,
}
