/*
 * Tests how silhouette colours are turned into stencil ids and written to the character and
 * silhouette materials. The colour list is static, so ids depend on the order in which colours
 * were first used; the constructor and Dispose reset it around each test. Warnings are gathered
 * through the static log event and compared with the number of refused colours.
 */
using System.Numerics;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.Render;

/// <summary>
/// The process-wide silhouette colour list. In the window's collection, so no pixel test adds colours while these
/// tests count them.
/// </summary>
[Collection(RenderWindowCollection.Name)]
public sealed class SilhouetteTests : IDisposable
{
    private readonly List<string> _warnings = new();

    public SilhouetteTests()
    {
        Silhouette.ResetColorsForTests();
        Log.MessageLogged += Listen;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this finished instance alive and still
        // listening.
        Log.MessageLogged -= Listen;
        Silhouette.ResetColorsForTests();
    }

    [Fact]
    public void FifteenColoursGetIdsOneToFifteen_TheSixteenthIsRefusedWithAWarning_AKnownOneStillWorks()
    {
        var scene = new RenderScene();
        var characters = new List<SceneObject>();
        for (int i = 0; i < 15; i++)
        {
            characters.Add(scene.AddCharacter("c" + i, Vector3.Zero, Color.White, RenderScene.HeroLayer, silhouette: Shade(i)));
        }

        // The wake-up colour (white) took id 1 before each character was given its own.
        Assert.Equal(15, Silhouette.ColorsInUse.Count);
        Assert.Equal(Color.White, Silhouette.ColorsInUse[0]);
        // Shade(0) gets id 2 and Shade(13) gets id 15, which fills the list. The loop stops there
        // because Shade(14) was refused.
        for (int i = 0; i < 14; i++)
        {
            Assert.Equal(i + 2, StencilId(characters[i]));
        }

        Assert.Equal("[Silhouette] Can use only 15 different colors", _warnings.Single());
        // A refused colour leaves the body's id at 0, the value that stands for no silhouette
        // colour.
        Assert.Equal(0, StencilId(characters[14]));

        Silhouette last = characters[14].GetComponent<Silhouette>()!;
        // Another unknown colour is refused again: one more warning and no new entry.
        last.SetColor(new Color(0.123f, 0.5f, 0.5f));
        Assert.Equal(2, _warnings.Count);
        Assert.Equal(15, Silhouette.ColorsInUse.Count);

        last.SetColor(Color.White);
        Assert.Equal(1, StencilId(characters[14]));

        last.SetColor(Shade(3));
        // Shade(3) was the fifth colour registered, after white and Shade(0) to Shade(2), so its
        // id is found again without a warning.
        Assert.Equal(5, StencilId(characters[14]));
        Assert.Equal(2, _warnings.Count);
    }

    [Fact]
    public void SetColor_WritesThePassAndIdToTheCharacter_AndColourOpacityAndWholeIdToTheSilhouette()
    {
        var scene = new RenderScene();
        SceneObject hero = scene.AddCharacter("hero", Vector3.Zero, Color.White, RenderScene.HeroLayer, silhouette: new Color(1f, 0.5f, 0f), outline: true);
        Silhouette silhouette = hero.GetComponent<Silhouette>()!;
        Material body = hero.GetComponent<RenderersStorage>()!.Renderers[0].Material!;
        Material flat = silhouette.Renderer!.Material!;
        // Set before SetColor, which puts it in the alpha of the colour written to the silhouette.
        silhouette.Opacity = 0.75f;

        silhouette.SetColor(new Color(0f, 0.25f, 1f));

        Assert.Equal(1f, body.GetFloat(StencilUtils.StencilPassId));
        // White has id 1, the hero's first colour 2 and this one 3. The outline's 16 survives
        // beside it, giving 19, and the write mask is 240 | 15 = 255.
        Assert.Equal(16 | 3, body.GetInt(StencilUtils.StencilRefId));
        Assert.Equal(255, body.GetInt(StencilUtils.StencilWriteMask));
        Assert.Equal(new Color(0f, 0.25f, 1f, 0.75f), flat.GetColor(ShaderUniforms.ColorId));
        // The silhouette material gets the bare id, without the outline bit.
        Assert.Equal(3, flat.GetInt(StencilUtils.StencilRefId));
    }

    [Fact]
    public void WithoutASilhouetteRenderer_NothingIsWritten_ButTheColourIsKnown()
    {
        var scene = new RenderScene();
        SceneObject unit = scene.AddCharacter("unit", Vector3.Zero, Color.White, RenderScene.UnitLayer);
        Material body = unit.GetComponent<RenderersStorage>()!.Renderers[0].SharedMaterial!;
        Silhouette silhouette = unit.AddComponent<Silhouette>();

        silhouette.SetColor(new Color(0.2f, 0.4f, 0.6f));

        Assert.Equal(0f, body.GetFloat(StencilUtils.StencilPassId));
        Assert.Equal(0, body.GetInt(StencilUtils.StencilRefId));
        Assert.Contains(new Color(0.2f, 0.4f, 0.6f), Silhouette.ColorsInUse);
    }

    /// <summary>
    /// Gives a different colour for each i from 0 to 14, and never white since blue stays at 0.5.
    /// Shade(3) is (0.1875, 0.8125, 0.5).
    /// </summary>
    private static Color Shade(int i) => new(i / 16f, 1f - (i / 16f), 0.5f);

    /// <summary>
    /// Masks off the flag bits, so a reference of 19 (16 | 3) reads as id 3.
    /// </summary>
    private static int StencilId(SceneObject character) =>
        character.GetComponent<RenderersStorage>()!.Renderers[0].Material!.GetInt(StencilUtils.StencilRefId) & StencilUtils.IdMask;

    private void Listen(LogType type, string message)
    {
        if (type == LogType.Warning)
        {
            _warnings.Add(message);
        }
    }
}
