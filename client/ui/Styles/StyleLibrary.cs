using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>The shipped style assets the battle templates use.</summary>
public sealed class StyleLibrary
{
    public const string SquadButtonFile = "styles/squad-button-colors.json";
    public const string ManaCostFile = "styles/mana-cost-colors.json";
    public const string BarFile = "styles/bar-colors.json";
    public const string ButtonFile = "styles/button-colors.json";

    /// <summary>The entry of <see cref="Button"/> every window button is built with.</summary>
    public const string DefaultButton = "Default";

    public required ColorStyle SquadButton { get; init; }

    public required ColorStyle ManaCost { get; init; }

    public required ColorStyle Bar { get; init; }

    /// <summary>The colour blocks (state tints and fade time) of the window buttons.</summary>
    public required ButtonStyle Button { get; init; }

    /// <summary>Reads every style; a missing or broken file fails naming it.</summary>
    public static StyleLibrary Load(Resources resources, UISpriteLibrary? sprites = null) => new()
    {
        SquadButton = StyleAssets.Load<ColorStyle>(resources, SquadButtonFile, sprites),
        ManaCost = StyleAssets.Load<ColorStyle>(resources, ManaCostFile, sprites),
        Bar = StyleAssets.Load<ColorStyle>(resources, BarFile, sprites),
        Button = StyleAssets.Load<ButtonStyle>(resources, ButtonFile, sprites),
    };
}
