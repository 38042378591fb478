using Tolvane.Client.Render;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Client;

/// <summary>
/// What every match view is drawn from, put together in this one place so that the shipped game and the single-match
/// window cannot draw differently: the shader library, the render pipeline's shipped settings (outline and silhouette
/// layers, shadow size and distance) and the match's templates: battle windows, match-view widgets and the visuals,
/// with the unit models readied for the screen outline. The window's 3D layer takes <see cref="Pipeline"/>; nothing
/// else makes a render layer for a match. Loading reads the shaders and the pipeline file and builds the template
/// trees; the result is kept for the life of the app.
/// </summary>
public sealed class MatchViewComposition
{
    private MatchViewComposition(ShaderLibrary shaders, KorRenderPipelineAsset pipeline, StyleLibrary styles, IReadOnlyList<Template> templates)
    {
        Shaders = shaders;
        Styles = styles;
        Pipeline = pipeline;
        Templates = templates;
    }

    /// <summary>The shaders the visuals' materials and the render layer use.</summary>
    public ShaderLibrary Shaders { get; }

    /// <summary>The style assets the battle windows were built with; the lobby's windows take the same.</summary>
    public StyleLibrary Styles { get; }

    /// <summary>The shipped settings of the render pipeline every match view is drawn with.</summary>
    public KorRenderPipelineAsset Pipeline { get; }

    /// <summary>The battle windows, the match-view widgets and the visuals, in lookup order.</summary>
    public IReadOnlyList<Template> Templates { get; }

    /// <summary>
    /// Loads the shipped windows, widgets and visuals from <paramref name="resources"/>, the windows drawn with <paramref name="sprites"/>.
    /// Throws <see cref="InvalidDataException"/> when a shipped file is missing or broken.
    /// </summary>
    public static MatchViewComposition Load(Resources resources, UISpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(sprites);
        var shaders = new ShaderLibrary(resources);
        KorRenderPipelineAsset pipeline = KorRenderPipelineAsset.LoadShipped(resources);
        StyleLibrary styles = StyleLibrary.Load(resources, sprites);
        var templates = new List<Template>();
        templates.AddRange(BattleTemplates.BuildAll(sprites, styles));
        templates.AddRange(MatchViewTemplates.BuildAll(sprites));
        IReadOnlyList<Template> visuals = VisualTemplates.CreateAll(shaders, sprites).Prefabs;
        OutlinedModels.Prepare(visuals, shaders);
        templates.AddRange(visuals);
        return new MatchViewComposition(shaders, pipeline, styles, templates);
    }
}
