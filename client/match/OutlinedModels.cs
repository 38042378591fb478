using Tolvane.Client.Render;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client;

/// <summary>
/// Readies the unit models for the pipeline's screen outline: their parts draw with the character shader (which has
/// the outline pass), stand on the outline layer, and the model carries its renderers and a screen outline, which
/// starts off. The squad views switch it on while a squad fights.
/// </summary>
public static class OutlinedModels
{
    /// <summary>The layer the pipeline outlines (and does not draw silhouettes of).</summary>
    public const int UnitLayer = 8;

    /// <summary>Prepares every unit template of <paramref name="templates"/> in place.</summary>
    public static void Prepare(IReadOnlyList<Template> templates, ShaderLibrary shaders)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(shaders);
        Shader character = shaders.Load("kor-character");
        for (int i = 0; i < templates.Count; i++)
        {
            Template template = templates[i];
            string name = template.Root.Name;
            if (name != VisualTemplates.NameOf(VisualTemplates.Unit) && name != VisualTemplates.NameOf(VisualTemplates.HeavyUnit))
            {
                continue;
            }

            Prepare(template.Root, character);
            if (template.Root.GetComponent<RenderersStorage>() is null)
            {
                template.Root.AddComponent<RenderersStorage>();
                template.Root.AddComponent<ScreenOutline>();
            }
        }
    }

    private static void Prepare(SceneObject node, Shader character)
    {
        node.Layer = UnitLayer;
        if (node.GetComponent<MeshRenderer>() is { SharedMaterial: { } material } renderer && material.Shader.Name != character.Name)
        {
            renderer.SharedMaterial = new Material(character) { Name = material.Name, Color = material.Color };
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Prepare(node.GetChild(i), character);
        }
    }
}
