using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Render;

/// <summary>One draw group of a camera: which renderers (queue range, layers), which passes and order. A value built per camera.</summary>
public struct KorRenderGroup
{
    public KorRenderGroup(string name, FilteringSettings filteringSettings, DrawingSettings drawingSettings)
    {
        Name = name;
        FilteringSettings = filteringSettings;
        DrawingSettings = drawingSettings;
        IsEnabled = true;
    }

    /// <summary>The group's label.</summary>
    public string Name { get; }

    public FilteringSettings FilteringSettings;

    public DrawingSettings DrawingSettings;

    /// <summary>True when made; only the screen-outline group is switched off, by the settings.</summary>
    public bool IsEnabled;

    public override readonly string ToString() => Name;
}
