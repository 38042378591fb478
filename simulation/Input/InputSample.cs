using System.Numerics;

namespace Tolvane.Simulation;

/// <summary>
/// One player's input for one tick. The all-zero value is the reset state. Every member is allocation-free.
/// </summary>
public struct InputSample : IEquatable<InputSample>
{
    // A unit vector normalised in single precision can come out a few ulps longer than 1.
    private const float MaxDirectionLengthSquared = 1.0001f;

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

    /// <summary>
    /// Scales <see cref="MoveDirection"/> to unit length; a zero, non-finite or otherwise unscalable direction becomes
    /// zero. Tiny directions keep their heading: the components are divided by the larger magnitude first, so squaring
    /// them cannot underflow to a zero length.
    /// </summary>
    public void SendingPreparation()
    {
        float x = MoveDirection.X;
        float y = MoveDirection.Y;
        float largest = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (!(largest > 0f) || !float.IsFinite(largest))
        {
            MoveDirection = Vector2.Zero;
            return;
        }

        x /= largest;
        y /= largest;
        float length = MathF.Sqrt((x * x) + (y * y));
        MoveDirection = new Vector2(x / length, y / length);
    }

    /// <summary>
    /// Makes a sample received from outside safe to simulate: a move or camera direction with a non-finite component
    /// or longer than unit length (beyond rounding) becomes zero, so a peer can neither put NaN into the world nor
    /// walk faster than its hero's speed. Every other field is kept as received. Allocation-free.
    /// </summary>
    public void DropInvalidDirections()
    {
        if (!IsUsableDirection(MoveDirection.X, MoveDirection.Y, 0f))
        {
            MoveDirection = Vector2.Zero;
        }

        if (!IsUsableDirection(CameraDirection.X, CameraDirection.Y, CameraDirection.Z))
        {
            CameraDirection = Vector3.Zero;
        }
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

    private static bool IsUsableDirection(float x, float y, float z)
    {
        // NaN fails every comparison, and an infinite component makes the squared length infinite.
        float lengthSquared = (x * x) + (y * y) + (z * z);
        return lengthSquared <= MaxDirectionLengthSquared;
    }

    public static bool operator ==(InputSample left, InputSample right) => left.Equals(right);

    public static bool operator !=(InputSample left, InputSample right) => !left.Equals(right);
}
