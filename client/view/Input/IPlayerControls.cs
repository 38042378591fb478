using System.Numerics;

namespace Tolvane.Client.View;

/// <summary>One source of player controls, read once per frame by the input provider.</summary>
public interface IPlayerControls
{
    /// <summary>The stick direction; each axis -1 to 1, zero when released.</summary>
    Vector2 MovementDirection { get; }

    /// <summary>Camera drag of this frame.</summary>
    Vector2 CameraInputDelta { get; }

    /// <summary>The turn-left control was released this frame.</summary>
    bool TurnSquadLeft { get; }

    /// <summary>The turn-right control was released this frame.</summary>
    bool TurnSquadRight { get; }

    /// <summary>The squad slot whose button was released this frame, -1 for none.</summary>
    int MissionSquad { get; }
}
