using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>
/// A character's silhouette colour behind walls. Each distinct colour gets a stencil id (its place in a list shared by
/// the whole process, plus one); the character's renderers write that id where they are drawn, and the separate
/// silhouette renderer paints its flat colour where the stencil holds the id and something nearer hides the
/// character. At most 15 colours exist over the life of the process; ids never change.
/// </summary>
public sealed class Silhouette : SceneComponent
{
    public const int MaxColorsCount = 15;
    public const int BaseId = 1;

    private const string TooManyColors = "[Silhouette] Can use only {0} different colors";

    private static readonly List<Color> Colors = new(MaxColorsCount);

    [Authored]
    private Renderer? _renderer;

    [Authored]
    private RenderersStorage? _renderersStorage;

    [Authored]
    private Color _color = Color.White;

    [Authored]
    private float _opacity = 1f;

    /// <summary>The separate renderer that draws the silhouette.</summary>
    public Renderer? Renderer
    {
        get => _renderer;
        set => _renderer = value;
    }

    /// <summary>The character's renderers; the storage on the same object when none is authored.</summary>
    public RenderersStorage? RenderersStorage
    {
        get => _renderersStorage;
        set => _renderersStorage = value;
    }

    /// <summary>The silhouette colour set on wake-up.</summary>
    public Color InitialColor
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The silhouette's alpha.</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = value;
    }

    /// <summary>The distinct colours in use; index + <see cref="BaseId"/> is a colour's stencil id.</summary>
    public static IReadOnlyList<Color> ColorsInUse => Colors;

    /// <summary>
    /// Gives the character the silhouette colour <paramref name="color"/>. A sixteenth distinct colour is refused
    /// with a warning and the character keeps its silhouette. Without a silhouette renderer nothing is written.
    /// </summary>
    public void SetColor(Color color)
    {
        int index = Colors.IndexOf(color);
        if (index < 0)
        {
            if (Colors.Count >= MaxColorsCount)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, TooManyColors, MaxColorsCount));
                return;
            }

            Colors.Add(color);
            index = Colors.Count - 1;
        }

        int id = index + BaseId;
        if (SceneObject.IsMissing(_renderer))
        {
            return;
        }

        if (SceneObject.IsMissing(_renderersStorage))
        {
            _renderersStorage = SceneObject.GetComponent<RenderersStorage>();
        }

        IReadOnlyList<Renderer>? renderers = _renderersStorage?.Renderers;
        if (renderers is not null)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                Material? material = renderers[i].Material;
                if (material is null)
                {
                    continue;
                }

                material.SetFloat(StencilUtils.StencilPassId, 1f);
                StencilUtils.SetId(material, id);
            }
        }

        Material? silhouette = _renderer.Material;
        if (silhouette is not null)
        {
            silhouette.SetColor(ShaderUniforms.ColorId, new Color(color.R, color.G, color.B, _opacity));
            silhouette.SetFloat(StencilUtils.StencilRefId, id);
        }
    }

    /// <summary>Forgets every colour (tests only: in the game the list lives as long as the process).</summary>
    internal static void ResetColorsForTests() => Colors.Clear();

    /// <inheritdoc />
    protected override void OnWake() => SetColor(_color);
}
