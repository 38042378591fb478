namespace Tolvane.Engine.UI;

/// <summary>How the screen is held.</summary>
public enum ScreenOrientation
{
    /// <summary>Wider than high.</summary>
    Landscape = 0,

    /// <summary>Higher than wide.</summary>
    Portrait = 1,
}
