using System.Numerics;

namespace Tolvane.Simulation;

/// <summary>
/// One player's input for one tick. The all-zero value is the reset state. Every member is allocation-free.
/// </summary>
public struct InputSample : IEquatable<InputSample>
{
    /// <summary>
    /// Movement on the ground plane: x along the world's x axis, y along the world's z axis; unit length or zero once
    /// prepared for a tick.
    /// </summary>
    public Vector2 MoveDirection;

    /// <summary>The camera's viewing direction in world space.</summary>
    public Vector3 CameraDirection;

    /// <summary>Turn the squad ring left this tick.</summary>
    public bool TurnSquadLeft;

    /// <summary>Turn the squad ring right this tick.</summary>
    public bool TurnSquadRight;

    /// <summary>Index of the hero's slot whose squad goes on a mission; counts only with <see cref="HasMissionSquad"/>.</summary>
    public uint MissionSquad;

    /// <summary>A mission command is given.</summary>
    public bool HasMissionSquad;

    /// <summary>The player leaves the match.</summary>
    public bool LeaveGame;

    /// <summary>Sets every field to zero or false.</summary>
    public void Reset() => this = default;

    /// <summary>
    /// Folds one rendered frame's sample into this accumulated sample: the move direction adds up weighted by
    /// <paramref name="deltaTime"/>, the newest camera direction wins, flags are ORed, and a non-zero slot choice
    /// replaces the held one.
    /// </summary>
    public void Compress(in InputSample another, float deltaTime)
    {
        MoveDirection += another.MoveDirection * deltaTime;
        CameraDirection = another.CameraDirection;
        TurnSquadLeft |= another.TurnSquadLeft;
        TurnSquadRight |= another.TurnSquadRight;
        HasMissionSquad |= another.HasMissionSquad;
        LeaveGame |= another.LeaveGame;
        if (another.MissionSquad != 0)
        {
            MissionSquad = another.MissionSquad;
        }
    }

    /// <summary>Scales <see cref="MoveDirection"/> to unit length unless it is exactly zero.</summary>
    public void SendingPreparation()
    {
        if (MoveDirection.X == 0f && MoveDirection.Y == 0f)
        {
            return;
        }

        float length = MathF.Sqrt((MoveDirection.X * MoveDirection.X) + (MoveDirection.Y * MoveDirection.Y));
        MoveDirection = new Vector2(MoveDirection.X / length, MoveDirection.Y / length);
    }

    /// <inheritdoc />
    public readonly bool Equals(InputSample other) =>
        MoveDirection.Equals(other.MoveDirection)
        && CameraDirection.Equals(other.CameraDirection)
        && TurnSquadLeft == other.TurnSquadLeft
        && TurnSquadRight == other.TurnSquadRight
        && MissionSquad == other.MissionSquad
        && HasMissionSquad == other.HasMissionSquad
        && LeaveGame == other.LeaveGame;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is InputSample other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() =>
        HashCode.Combine(MoveDirection, CameraDirection, TurnSquadLeft, TurnSquadRight, MissionSquad, HasMissionSquad, LeaveGame);

    /// <inheritdoc />
    public override readonly string ToString() =>
        FormattableString.Invariant($"Move {MoveDirection} Camera {CameraDirection} L {TurnSquadLeft} R {TurnSquadRight} Mission {HasMissionSquad}:{MissionSquad} Leave {LeaveGame}");

    public static bool operator ==(InputSample left, InputSample right) => left.Equals(right);

    public static bool operator !=(InputSample left, InputSample right) => !left.Equals(right);
}
