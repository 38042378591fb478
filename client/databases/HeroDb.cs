using Tolvane.Simulation.Shell;

namespace Tolvane.Client;

/// <summary>The visual records of heroes and where their HUD bars sit.</summary>
public sealed class HeroDb
{
    /// <summary>Height above a hero at which its HUD bar is anchored.</summary>
    public required float HealthBarYOffset { get; init; }

    /// <summary>Vertical distance from a hero's simulated position down to where its visual stands.</summary>
    public required float HalfHeightCharacter { get; init; }

    /// <summary>One record per hero type.</summary>
    public required HeroVisualSettings[] Heroes { get; init; }

    /// <summary>The look of one hero type.</summary>
    public sealed class HeroVisualSettings : IDbElement
    {
        /// <summary>The hero type id.</summary>
        public required uint Id { get; init; }

        /// <summary>Template id of the hero's visual.</summary>
        public required string PrefabName { get; init; }

        /// <summary>The speed at which the run animation plays at full rate.</summary>
        public required float RunAnimationMaxSpeedValue { get; init; }
    }
}
