namespace Tolvane.Simulation.Settings;

/// <summary>Kind of a squad attack. Stored in the settings document as its number or its member name.</summary>
public enum AttackType
{
    None = 0,
    ExportAttack = 1,
    MissionAttack = 2,
}
