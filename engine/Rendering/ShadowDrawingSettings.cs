/*
 * Bundles the inputs of a shadow draw in a mutable struct, so assigning it copies the fields and
 * later edits touch one copy only.
 */
namespace Tolvane.Engine.Rendering;

/// <summary>Which light's shadow casters to draw, for which cascade.</summary>
public struct ShadowDrawingSettings
{
    public ShadowDrawingSettings(CullingResults cullingResults, int lightIndex)
    {
        CullingResults = cullingResults;
        LightIndex = lightIndex;
        // The default is an all-zero sphere, radius 0, which covers nothing until a cascade's
        // split is assigned.
        SplitData = default;
        UseRenderingLayerMaskTest = false;
    }

    public CullingResults CullingResults;

    public int LightIndex;

    public ShadowSplitData SplitData;

    public bool UseRenderingLayerMaskTest;
}
