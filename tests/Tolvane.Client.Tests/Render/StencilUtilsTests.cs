/*
 * Checks the bit arithmetic that lets a silhouette id and flags share one stencil reference, with
 * the id in the lower four bits and the flags above. Each row seeds a material with a reference
 * and a write mask, applies one operation and compares both values. A second test covers null and
 * destroyed materials.
 */
using Tolvane.Client.Render;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.Render;

public sealed class StencilUtilsTests
{
    /// <summary>
    /// Names the call to make, since attribute arguments must be constants and cannot carry a
    /// delegate.
    /// </summary>
    public enum Operation
    {
        SetId,
        SetFlags,
        ClearFlags,
        DontSetFlags,
    }

    [Theory]
    [InlineData(Operation.SetId, 147, 0, 5, 149, 15)]
    [InlineData(Operation.SetId, 147, 240, 5, 149, 255)]
    [InlineData(Operation.SetId, 0, 0, 15, 15, 15)]
    [InlineData(Operation.SetFlags, 3, 15, 16, 19, 255)]
    [InlineData(Operation.SetFlags, 19, 0, 16, 19, 240)]
    [InlineData(Operation.ClearFlags, 19, 255, 16, 3, 255)]
    [InlineData(Operation.ClearFlags, 3, 15, 16, 3, 15)]
    [InlineData(Operation.DontSetFlags, 19, 255, 16, 19, 239)]
    [InlineData(Operation.DontSetFlags, 19, 15, 16, 19, 15)]
    public void StencilArithmetic(Operation operation, int reference, int writeMask, int value, int expectedReference, int expectedWriteMask)
    {
        var material = new Material(RenderScene.Character);
        material.SetFloat(StencilUtils.StencilRefId, reference);
        material.SetFloat(StencilUtils.StencilWriteMask, writeMask);

        switch (operation)
        {
            case Operation.SetId:
                // Only the low four bits are replaced: 147 is 144 + 3, so id 5 gives 149. The mask
                // gains 15, turning 240 into 255.
                StencilUtils.SetId(material, value);
                break;
            case Operation.SetFlags:
                // The flag is added to the reference, 3 | 16 = 19, and the mask gains all of 240.
                StencilUtils.SetFlags(material, (StencilFlags)value);
                break;
            case Operation.ClearFlags:
                // The bit leaves the reference, 19 to 3, and the mask is untouched.
                StencilUtils.ClearFlags(material, (StencilFlags)value);
                break;
            default:
                // The reverse case: the reference keeps 19 while the mask loses the bit, 255 to
                // 239. A mask of 15 lacks it and stays.
                StencilUtils.DontSetFlags(material, (StencilFlags)value);
                break;
        }

        Assert.Equal((expectedReference, expectedWriteMask), (material.GetInt(StencilUtils.StencilRefId), material.GetInt(StencilUtils.StencilWriteMask)));
    }

    [Fact]
    public void MissingOrDestroyedMaterials_AreSkipped()
    {
        var destroyed = new Material(RenderScene.Character);
        destroyed.SetFloat(StencilUtils.StencilRefId, 7f);
        destroyed.Destroy();

        // The null calls have no result to compare; they pass by not throwing.
        StencilUtils.SetId(null, 3);
        StencilUtils.SetFlags(null, StencilFlags.ScreenOutlineMask);
        StencilUtils.ClearFlags(null, StencilFlags.ScreenOutlineMask);
        StencilUtils.SetId(destroyed, 3);
        StencilUtils.SetFlags(destroyed, StencilFlags.ScreenOutlineMask);
        StencilUtils.ClearFlags(destroyed, StencilFlags.ScreenOutlineMask);

        // Had SetId written to the destroyed material, the 7 would have become 3.
        Assert.Equal(7, destroyed.GetInt(StencilUtils.StencilRefId));
    }
}
