/*
 * Pins down who owns a material: a renderer makes its own copy when Material or Materials is first
 * read, keeps returning it and destroys it along with itself, while the shared material stays as
 * it was. Other tests cover shader defaults, the render state resolved from a material's values,
 * the independence of copied materials and the tolerance in colour comparison. Each test that
 * needs a renderer or shader builds its own RenderTestWorld.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    private static readonly int MaskedColorId = ShaderProperty.Id("_MaskedColor");

    [Fact]
    public void RendererMaterial_FirstAccessMakesItsOwnCopy_LaterReadsReturnIt_SharedStaysUntouched()
    {
        var t = new RenderTestWorld();
        Material shared = t.Material("body");
        shared.SetColor(MaskedColorId, Color.White);
        MeshRenderer a = t.AddRenderer("a", MeshPrimitives.Cube(), Vector3.Zero, shared);
        MeshRenderer b = t.AddRenderer("b", MeshPrimitives.Cube(), Vector3.Zero, shared);

        // Reading the property is what makes the copy, so this getter has a side effect.
        Material own = a.Material!;
        own.SetColor(MaskedColorId, Color.Red);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.GetDrawMaterial(0));
        // GetDrawMaterial makes no copy. This has to be checked before b.Material is read below,
        // since that read gives b a copy of its own.
        Assert.Same(shared, b.GetDrawMaterial(0));
        Assert.Equal(Color.White, shared.GetColor(MaskedColorId));
        Assert.Equal(Color.Red, a.Material!.GetColor(MaskedColorId));
        Assert.Equal(Color.White, b.Material!.GetColor(MaskedColorId));
    }

    [Fact]
    public void DestroyingTheRenderer_DestroysItsOwnCopies_NotTheSharedMaterial()
    {
        var t = new RenderTestWorld();
        Material shared = t.Material("body");
        MeshRenderer renderer = t.AddRenderer("a", MeshPrimitives.Cube(), Vector3.Zero, shared);
        // Read for its side effect too: without it the renderer would own no copy to destroy.
        Material own = renderer.Material!;

        SceneObject.Destroy(renderer.SceneObject);
        // A frame runs between the destroy call and the checks, so they describe the state after
        // that frame and not right after the call.
        t.Runtime.RunFrame(0.01f);

        // The C# reference stays non-null after destruction, so IsMissing is asked instead of
        // comparing with null.
        Assert.True(SceneObject.IsMissing(own));
        Assert.False(SceneObject.IsMissing(shared));
        Assert.Empty(t.World.Renderers);
    }

    [Fact]
    public void Materials_CopiesEverySlotOnce()
    {
        var t = new RenderTestWorld();
        Material first = t.Material("first"), second = t.Material("second");
        MeshRenderer renderer = t.AddRenderer("r", MeshPrimitives.Cube(), Vector3.Zero, first);
        // Both slots are assigned before the first read of Materials, so that read copies the two
        // of them. Slot 0 is also what Material returns, as the last assert shows.
        renderer.SharedMaterials = new Material?[] { first, second };

        Material?[] copies = renderer.Materials;
        Material?[] again = renderer.Materials;

        Assert.NotSame(first, copies[0]);
        Assert.NotSame(second, copies[1]);
        Assert.Same(copies[0], again[0]);
        Assert.Same(copies[1], again[1]);
        Assert.Same(copies[0], renderer.Material);
    }

    [Fact]
    public void Properties_FallBackToShaderDefaults_AndRenderStateReadsThem()
    {
        var t = new RenderTestWorld();
        var material = new Material(t.Unlit);

        Assert.Equal(Color.White, material.Color);
        Assert.Equal(8f, material.GetFloat("_StencilComp"));
        Assert.False(material.HasProperty("_NotDeclared"));
        // With nothing set on the material, the shader defaults resolve to a disabled stencil.
        Assert.False(material.Shader.Passes[0].State.Resolve(material).Stencil.Enabled);

        material.SetFloat("_StencilRef", 19f);
        material.SetFloat("_StencilPass", (float)StencilOperation.Replace);
        material.SetFloat("_StencilWriteMask", 240f);
        material.SetFloat("_DstBlend", (float)BlendFactor.One);
        // The state is resolved again after the changes. Material values are floats, and resolving
        // turns them into integers and enum values, such as 19f into reference 19.
        RenderState state = material.Shader.Passes[0].State.Resolve(material);

        Assert.True(state.Stencil.Enabled);
        Assert.Equal(19, state.Stencil.Reference);
        Assert.Equal(240, state.Stencil.WriteMask);
        Assert.Equal(StencilOperation.Replace, state.Stencil.Pass);
        Assert.Equal(BlendFactor.One, state.Blend.DestinationColor);
    }

    [Fact]
    public void CopyConstructor_CopiesValuesQueuePassSwitchesAndKeywords_Independently()
    {
        var t = new RenderTestWorld();
        Material source = t.Material("m", RenderQueue.Transparent);
        source.SetFloat("_Width", 2f);
        source.SetShaderPassEnabled("KorOutline", false);
        source.EnableKeyword("GLOW");

        var copy = new Material(source);
        // Each change on the copy undoes or replaces a value set on the source. If the two shared
        // storage for values, pass switches or keywords, the asserts on the source would fail.
        copy.SetFloat("_Width", 5f);
        copy.SetShaderPassEnabled("KorOutline", true);
        copy.DisableKeyword("GLOW");

        Assert.Equal(RenderQueue.Transparent, copy.RenderQueue);
        Assert.Equal(2f, source.GetFloat("_Width"));
        Assert.False(source.GetShaderPassEnabled("KorOutline"));
        Assert.True(source.IsKeywordEnabled("GLOW"));
    }

    [Fact]
    public void ColorEquality_ToleratesFloatNoise_ButNotARealChange()
    {
        // A difference of 0.000001 in one channel still counts as equal, while 0.01 does not.
        Assert.True(new Color(0.5f, 0.5f, 0.5f, 1f) == new Color(0.500001f, 0.5f, 0.5f, 1f));
        Assert.False(new Color(0.5f, 0.5f, 0.5f, 1f) == new Color(0.51f, 0.5f, 0.5f, 1f));
    }
}
