using Tolvane.Engine.Rendering;

namespace Tolvane.Client;

/// <summary>The colours that tell the local player's side from the others.</summary>
public sealed class ColorDb
{
    /// <summary>The local player's hero.</summary>
    public required Color AllyHeroColor { get; init; }

    /// <summary>Every other hero.</summary>
    public required Color EnemyHeroColor { get; init; }

    /// <summary>Squads owned by another player.</summary>
    public required Color EnemySquadColor { get; init; }

    /// <summary>The outline of enemy objects.</summary>
    public required Color EnemyOutlineColor { get; init; }

    /// <summary>Squads nobody owns.</summary>
    public required Color NeutralSquadColor { get; init; }

    /// <summary>Squad and button colour per allied squad slot.</summary>
    public required AllySquadVisualSettings[] AllySquads { get; init; }

    /// <summary>The colours of one allied squad slot.</summary>
    public sealed class AllySquadVisualSettings
    {
        /// <summary>The squad's own colour.</summary>
        public required Color SquadColor { get; init; }

        /// <summary>The colour of its button.</summary>
        public required Color ButtonColor { get; init; }
    }
}
