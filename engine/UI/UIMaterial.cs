namespace Tolvane.Engine.UI;

/// <summary>
/// How a graphic is drawn beyond its texture and colour: a named shader pass and a tint. The window draws every
/// material with the interface's standard blending; a material it does not know is drawn as the default.
/// </summary>
public sealed class UIMaterial
{
    /// <summary>Makes a material.</summary>
    public UIMaterial(string name) => Name = name ?? string.Empty;

    /// <summary>Name for logs and for the window's lookup of a matching shader.</summary>
    public string Name { get; }

    /// <summary>Multiplied into every vertex colour.</summary>
    public UIColor Tint { get; set; } = UIColor.White;
}
