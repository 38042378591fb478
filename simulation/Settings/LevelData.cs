namespace Tolvane.Simulation.Settings;

/// <summary>One player level.</summary>
public sealed class LevelData
{
    /// <summary>Level number.</summary>
    public int Level;

    /// <summary>Experience from which the level is reached.</summary>
    public int Exp;
}
