namespace Tolvane.Simulation.Settings;

/// <summary>Hero rules of a preset.</summary>
public sealed class PlayerSettings
{
    /// <summary>Radius around a hero for neutral-squad capture and crown pickup.</summary>
    public float FindNeutralSquadRadius;

    /// <summary>The hero types of each settings group.</summary>
    public HeroGroup[] HeroGroups = [];
}
