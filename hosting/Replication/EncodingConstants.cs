using Korframe.Net;

namespace Tolvane.Hosting.Replication;

/// <summary>
/// The limits from which the field widths of the snapshot encoding follow: a quantised field takes the fewest bits that
/// hold its maximum divided by its step, an integer field the fewest bits that hold its maximum. The widths are computed
/// once from the limits when the type is first used.
/// </summary>
public static class EncodingConstants
{
    /// <summary>Fastest movement speed of any hero or squad.</summary>
    public const float MaxSpeed = 16.0f;

    /// <summary>Speed quantisation step (double precision).</summary>
    public const double SpeedStep = 0.1;

    /// <summary>Largest hit points carried.</summary>
    public const float MaxHp = 5000.0f;

    /// <summary>Hit points step.</summary>
    public const float HpStep = 0.1f;

    /// <summary>Largest squad view radius.</summary>
    public const float MaxViewRadius = 15.0f;

    /// <summary>View radius step.</summary>
    public const float ViewRadiusStep = 0.1f;

    /// <summary>Largest hero type id.</summary>
    public const uint MaxHeroTypes = 15;

    /// <summary>Largest squad type id.</summary>
    public const uint MaxSquadTypes = 15;

    /// <summary>Largest death-circle phase index.</summary>
    public const float MaxDeathCircleIndex = 7.0f;

    /// <summary>Largest death-circle radius.</summary>
    public const float MaxDeathCircleRadius = 300.0f;

    /// <summary>Death-circle radius step.</summary>
    public const float DeathCircleRadiusStep = 0.1f;

    /// <summary>Largest death-circle damage.</summary>
    public const float MaxDeathCircleDamage = 1000.0f;

    /// <summary>Death-circle damage step.</summary>
    public const float DeathCircleDamageStep = 0.1f;

    /// <summary>
    /// Largest squad state value on the wire: Stunned (8), so a stunned squad reaches clients as stunned rather than
    /// folding into Neutral (0).
    /// </summary>
    public const uint MaxSquadState = 8;

    /// <summary>Largest final place carried.</summary>
    public const uint MaxUsersPlaces = 100;

    /// <summary>Most units in one squad.</summary>
    public const int MaxUnitCount = 20;

    /// <summary>Most heroes in one match.</summary>
    public const int MaxHeroCount = 63;

    /// <summary>Speed multiplier while stunned.</summary>
    public const float StunSpeedMultiplier = 1;

    /// <summary>Bits of <c>Hp</c> and <c>MaxHp</c> (16).</summary>
    public static readonly int HpBits = QuantisedBits(MaxHp, HpStep);

    /// <summary>Bits of a squad's <c>ViewRadius</c> (8).</summary>
    public static readonly int ViewRadiusBits = QuantisedBits(MaxViewRadius, ViewRadiusStep);

    /// <summary>
    /// Bits of an input capture's <c>Controller</c>: a whole entity id, as ids travel everywhere else. Ids are never
    /// reused and only grow, so a user who joins late in a match has an id no narrower field could hold.
    /// </summary>
    public const int ControllerBits = 32;

    /// <summary>Bits of a hero's <c>SettingsId</c> (4).</summary>
    public static readonly int HeroTypeBits = BitMath.CalcUsedBits(MaxHeroTypes);

    /// <summary>Bits of a squad's <c>SettingsId</c> (4).</summary>
    public static readonly int SquadTypeBits = BitMath.CalcUsedBits(MaxSquadTypes);

    /// <summary>Bits of the death circle's <c>Index</c> (3).</summary>
    public static readonly int DeathCircleIndexBits = BitMath.CalcUsedBits((uint)MaxDeathCircleIndex);

    /// <summary>Bits of the death circle's <c>CurrentRadius</c> (12).</summary>
    public static readonly int DeathCircleRadiusBits = QuantisedBits(MaxDeathCircleRadius, DeathCircleRadiusStep);

    /// <summary>Bits of the death circle's <c>Damage</c> (14).</summary>
    public static readonly int DeathCircleDamageBits = QuantisedBits(MaxDeathCircleDamage, DeathCircleDamageStep);

    /// <summary>Bits of a squad's <c>SyncState</c> (4).</summary>
    public static readonly int SquadStateBits = BitMath.CalcUsedBits(MaxSquadState);

    /// <summary>Bits of a final <c>Place</c> (7).</summary>
    public static readonly int PlaceBits = BitMath.CalcUsedBits(MaxUsersPlaces);

    /// <summary>Bits of a <c>LevelComponent.Level</c>.</summary>
    public const int LevelBits = 6;

    /// <summary>Bits of a squad's <c>AssociationSlotIndex</c>.</summary>
    public const int SlotIndexBits = 3;

    /// <summary>Bits of heal <c>Value</c>, <c>Mana</c> and <c>MaxMana</c>.</summary>
    public const int ManaBits = 16;

    /// <summary>Bits of one position coordinate.</summary>
    public const int PositionBits = 16;

    /// <summary>Bits of one rotation component.</summary>
    public const int RotationBits = 8;

    private static int QuantisedBits(float max, float step) =>
        BitMath.CalcUsedBits((uint)Math.Round((double)max / step));
}
