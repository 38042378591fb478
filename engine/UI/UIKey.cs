namespace Tolvane.Engine.UI;

/// <summary>Key codes the interface reads (the window's own numbering; letters and digits are their ASCII codes).</summary>
public static class UIKey
{
    /// <summary>Space.</summary>
    public const int Space = 32;

    /// <summary>A.</summary>
    public const int A = 65;

    /// <summary>D.</summary>
    public const int D = 68;

    /// <summary>Q.</summary>
    public const int Q = 81;

    /// <summary>E.</summary>
    public const int E = 69;

    /// <summary>S.</summary>
    public const int S = 83;

    /// <summary>W.</summary>
    public const int W = 87;

    /// <summary>Z.</summary>
    public const int Z = 90;

    /// <summary>X.</summary>
    public const int X = 88;

    /// <summary>C.</summary>
    public const int C = 67;

    /// <summary>V.</summary>
    public const int V = 86;

    /// <summary>Escape.</summary>
    public const int Escape = 256;

    /// <summary>Enter.</summary>
    public const int Enter = 257;

    /// <summary>Tab.</summary>
    public const int Tab = 258;

    /// <summary>Backspace.</summary>
    public const int Backspace = 259;

    /// <summary>Delete.</summary>
    public const int Delete = 261;

    /// <summary>Right arrow.</summary>
    public const int Right = 262;

    /// <summary>Left arrow.</summary>
    public const int Left = 263;

    /// <summary>Down arrow.</summary>
    public const int Down = 264;

    /// <summary>Up arrow.</summary>
    public const int Up = 265;

    /// <summary>Home.</summary>
    public const int Home = 268;

    /// <summary>End.</summary>
    public const int End = 269;

    /// <summary>Keypad enter.</summary>
    public const int KeypadEnter = 335;

    /// <summary>Left shift.</summary>
    public const int LeftShift = 340;

    /// <summary>Right shift.</summary>
    public const int RightShift = 344;
}
