/*
 * Checks on live scene objects which renderers a storage list yields, and what the outline
 * components write into the materials of those renderers. RenderScene builds the objects. Two
 * tests assemble a template outside the scene and clone it in, so the settings are in place before
 * the clone exists; the others add components to objects already in the scene. Nothing is drawn:
 * results are read back from the renderer list and from the body materials.
 */
using System.Numerics;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.Render;

/// <summary>The renderer list and the two outline switches, on real scene objects.</summary>
public sealed class OutlineComponentsTests
{
    /// <summary>
    /// Built from the component's own pass name, so the tests query the same pass that
    /// ScreenOutline switches.
    /// </summary>
    private static readonly PassTag ScreenOutlinePass = new(ScreenOutline.PassName);

    [Fact]
    public void RenderersStorage_Empty_CollectsTheObjectAndActiveDescendants_SkippingIgnoredLayers()
    {
        var scene = new RenderScene();
        var template = new SceneObject("root");
        MeshRenderer own = scene.Add("own", MeshPrimitives.Cube(), Vector3.Zero, Vector3.One, new Material(RenderScene.Lit), 0, template);
        scene.Add("ignored", MeshPrimitives.Cube(), Vector3.Zero, Vector3.One, new Material(RenderScene.Lit), 4, template);
        scene.Add("inactive", MeshPrimitives.Cube(), Vector3.Zero, Vector3.One, new Material(RenderScene.Lit), 0, template).SceneObject.SetActive(false);
        scene.Add("deep", MeshPrimitives.Cube(), Vector3.Zero, Vector3.One, new Material(RenderScene.Lit), 0, own.SceneObject);
        // Bit 4 matches the layer given to "ignored", while layer 0 objects pass the mask. No list
        // is set here, so the storage has to collect one itself.
        template.AddComponent<RenderersStorage>().IgnoreMask = 1 << 4;

        SceneObject clone = SceneObject.Instantiate(template, scene.Scene);

        // The comparison covers order as well as content: "own" must come before its child "deep".
        Assert.Equal(["own", "deep"], clone.GetComponent<RenderersStorage>()!.Renderers.Select(r => r.SceneObject.Name));
        Assert.All(clone.GetComponent<RenderersStorage>()!.Renderers, r => Assert.Same(scene.Scene, r.SceneObject.Scene));
    }

    [Fact]
    public void RenderersStorage_Authored_IsUsedAsItIs()
    {
        var scene = new RenderScene();
        var root = new SceneObject("root", scene.Scene);
        scene.Add("a", MeshPrimitives.Cube(), Vector3.Zero, Vector3.One, new Material(RenderScene.Lit), 0, root);
        MeshRenderer b = scene.Add("b", MeshPrimitives.Cube(), Vector3.Zero, Vector3.One, new Material(RenderScene.Lit), 4, root);
        RenderersStorage storage = root.AddComponent<RenderersStorage>();
        storage.IgnoreMask = 1 << 4;
        // The ignored layer holds b but not a, so getting exactly b back shows that neither the
        // mask nor a search of the descendants alters a list set by hand.
        storage.SetRenderers([b]);

        Assert.Equal([b], storage.Renderers);
    }

    [Fact]
    public void ScreenOutline_OnWake_WritesTheOutlineBitAndColour_AndStartsWithThePassOff()
    {
        var scene = new RenderScene();
        SceneObject unit = scene.AddCharacter("unit", Vector3.Zero, Color.White, RenderScene.UnitLayer);
        Renderer body = unit.GetComponent<RenderersStorage>()!.Renderers[0];
        Material shared = body.SharedMaterial!;
        ScreenOutline outline = unit.AddComponent<ScreenOutline>();

        Material material = body.Material!;
        // 16 is bit 4 of the stencil reference and 240 opens the upper four bits for writing. The
        // lower four, which carry silhouette ids, stay closed.
        Assert.Equal(16, material.GetInt(StencilUtils.StencilRefId));
        Assert.Equal(240, material.GetInt(StencilUtils.StencilWriteMask));
        Assert.Equal(Color.White, material.GetColor(ShaderUniforms.ScreenOutlineColorId));
        Assert.False(material.GetShaderPassEnabled(ScreenOutlinePass));
        Assert.False(outline.IsActive);
        Assert.NotSame(shared, material);
        // The component wrote to the renderer's own material, so other users of the shared one do
        // not pick up the outline bit.
        Assert.Equal(0, shared.GetInt(StencilUtils.StencilRefId));
    }

    [Fact]
    public void ScreenOutline_SetActiveTwice_SwitchesThePassOnce_AndColoursEveryRenderer()
    {
        var scene = new RenderScene();
        SceneObject unit = scene.AddCharacter("unit", Vector3.Zero, Color.White, RenderScene.UnitLayer);
        // Fetched before the component is added; the checks below hold only if ScreenOutline
        // writes to this same instance.
        Material material = unit.GetComponent<RenderersStorage>()!.Renderers[0].Material!;
        ScreenOutline outline = unit.AddComponent<ScreenOutline>();

        outline.SetActive(true);
        outline.SetActive(true);
        Assert.True(material.GetShaderPassEnabled(ScreenOutlinePass));

        outline.SetColor(new Color(0f, 1f, 0f));
        // A single switch-off must undo two switch-ons, so the state is a flag and not a counter.
        // The colour set before it stays on the material.
        outline.SetActive(false);
        Assert.False(material.GetShaderPassEnabled(ScreenOutlinePass));
        Assert.Equal(new Color(0f, 1f, 0f), material.GetColor(ShaderUniforms.ScreenOutlineColorId));
    }

    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(false, 16, 240)]
    public void ScreenOutlineVisibility_DecidesWhetherTheObjectWritesTheOutlineBit(bool visible, int reference, int writeMask)
    {
        var scene = new RenderScene();
        var template = new SceneObject("crate");
        scene.Add("crate-body", MeshPrimitives.Cube(), Vector3.Zero, Vector3.One, new Material(RenderScene.Character), 0, template);
        template.AddComponent<RenderersStorage>();
        template.AddComponent<ScreenOutlineVisibility>().IsVisible = visible;

        SceneObject crate = SceneObject.Instantiate(template, scene.Scene);

        Material material = crate.GetComponent<RenderersStorage>()!.Renderers[0].Material!;
        // A visible object leaves both values at 0. With visibility off it gets 16 and 240, the
        // same pair ScreenOutline writes when it wakes.
        Assert.Equal((reference, writeMask), (material.GetInt(StencilUtils.StencilRefId), material.GetInt(StencilUtils.StencilWriteMask)));
    }
}
