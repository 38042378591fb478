using Tolvane.Simulation.Shell;

namespace Tolvane.Client;

/// <summary>The visual records of squads and their units.</summary>
public sealed class SquadDb
{
    /// <summary>Template id of the visual shared by all squads.</summary>
    public required string PrefabName { get; init; }

    /// <summary>Height above a squad at which its HUD bar is anchored.</summary>
    public required float HealthBarYOffset { get; init; }

    /// <summary>Vertical distance from a squad's simulated position down to its visual.</summary>
    public required float HalfHeightSquad { get; init; }

    /// <summary>One record per squad type.</summary>
    public required SquadVisualSettings[] Squads { get; init; }

    /// <summary>The look of one squad type.</summary>
    public sealed class SquadVisualSettings : IDbElement
    {
        /// <summary>The squad type id.</summary>
        public required uint Id { get; init; }

        /// <summary>Name of the sprite the squad buttons show.</summary>
        public required string Icon { get; init; }

        /// <summary>Template id of one unit.</summary>
        public required string UnitPrefabName { get; init; }

        /// <summary>Spacing of the unit layout across.</summary>
        public required float UnitOffsetX { get; init; }

        /// <summary>Spacing of the unit layout along.</summary>
        public required float UnitOffsetY { get; init; }

        /// <summary>The speed at which the run animation plays at full rate.</summary>
        public required float RunAnimationMaxSpeedValue { get; init; }

        /// <summary>Effect template id of the attack in escort.</summary>
        public required string AttackInEscortFxName { get; init; }

        /// <summary>Effect template id of the attack in mission.</summary>
        public required string AttackInMissionFxName { get; init; }
    }
}
