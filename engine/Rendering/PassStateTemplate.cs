/*
 * Turns a shader pass's authored settings into the RenderState of one draw. RenderContext calls
 * Resolve for each draw it records, passing the draw's material, and for DrawRenderers then lays
 * its state block over the result. Numbers and enum choices alike are held as StateValue floats
 * and become typed only in Resolve; the two Enabled flags are plain bools that no material can
 * change.
 */
namespace Tolvane.Engine.Rendering;

/// <summary>A pass's render state as authored: every number may come from a material property.</summary>
public sealed class PassStateTemplate
{
    public bool BlendEnabled;
    public StateValue SourceColor = (float)BlendFactor.One;
    public StateValue DestinationColor = (float)BlendFactor.Zero;
    public StateValue SourceAlpha = (float)BlendFactor.One;
    public StateValue DestinationAlpha = (float)BlendFactor.Zero;
    /// <summary>
    /// The enum needs its namespace prefix because this field's own name hides it inside the class.
    /// </summary>
    public StateValue BlendOperation = (float)Rendering.BlendOperation.Add;
    public StateValue DepthTest = (float)CompareFunction.LessEqual;
    public StateValue DepthWrite = 1f;
    public StateValue Cull = (float)CullMode.Back;
    public bool StencilEnabled;
    public StateValue StencilReference = 0f;
    public StateValue StencilReadMask = 255f;
    public StateValue StencilWriteMask = 255f;
    public StateValue StencilCompare = (float)CompareFunction.Always;
    public StateValue StencilPass = (float)StencilOperation.Keep;
    public StateValue StencilFail = (float)StencilOperation.Keep;
    public StateValue StencilDepthFail = (float)StencilOperation.Keep;

    /// <summary>The concrete state for <paramref name="material"/>. Allocates nothing.</summary>
    public RenderState Resolve(Material? material)
    {
        // The int casts drop fractions, so 1.9 selects member 1, and they don't check that the
        // number names a member.
        var blend = new BlendState(
            BlendEnabled,
            (BlendFactor)(int)SourceColor.Resolve(material),
            (BlendFactor)(int)DestinationColor.Resolve(material),
            (BlendFactor)(int)SourceAlpha.Resolve(material),
            (BlendFactor)(int)DestinationAlpha.Resolve(material),
            (Rendering.BlendOperation)(int)BlendOperation.Resolve(material));
        // Any nonzero DepthWrite turns writing on, so 0.5 counts as on.
        var depth = new DepthState((CompareFunction)(int)DepthTest.Resolve(material), DepthWrite.Resolve(material) != 0f);
        StencilState stencil = StencilState.Off;
        if (StencilEnabled)
        {
            var compare = (CompareFunction)(int)StencilCompare.Resolve(material);
            var pass = (StencilOperation)(int)StencilPass.Resolve(material);
            var fail = (StencilOperation)(int)StencilFail.Resolve(material);
            var depthFail = (StencilOperation)(int)StencilDepthFail.Resolve(material);
            // A stencil block that neither tests nor writes (the usual material values) leaves the buffer alone.
            bool used = compare is not (CompareFunction.Always or CompareFunction.Disabled)
                || pass != StencilOperation.Keep || fail != StencilOperation.Keep || depthFail != StencilOperation.Keep;
            // Reference and masks play no part in this test, since they matter only once something
            // compares or writes.
            if (used)
            {
                // Masking keeps the low eight bits, so values wrap instead of clamping: 256
                // becomes 0 and -1 becomes 255.
                stencil = new StencilState(
                    true,
                    (int)StencilReference.Resolve(material) & 255,
                    (int)StencilReadMask.Resolve(material) & 255,
                    (int)StencilWriteMask.Resolve(material) & 255,
                    compare,
                    pass,
                    fail,
                    depthFail);
            }
        }
        return new RenderState(blend, depth, (CullMode)(int)Cull.Resolve(material), stencil);
    }
}
