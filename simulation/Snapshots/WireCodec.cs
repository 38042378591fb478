namespace Tolvane.Simulation;

/// <summary>How a replicated field travels; the table in <see cref="ReplicatedTables"/> lays each one out.</summary>
internal enum WireCodec
{
    /// <summary>An unsigned integer in its low Bits bits.</summary>
    UInt,

    /// <summary>A signed integer in its low Bits bits, read back as unsigned.</summary>
    SInt,

    /// <summary>A float quantised to tenths in Bits bits.</summary>
    Tenths,

    /// <summary>A 32-bit float.</summary>
    Float,

    /// <summary>A vector of three 32-bit floats.</summary>
    Vector,

    /// <summary>A position: three coordinates in hundredths of 16 bits each.</summary>
    Position,

    /// <summary>A rotation: four components in hundredths of 8 bits each, normalised when read.</summary>
    Rotation,

    /// <summary>A text, as its number in the shared string table.</summary>
    Name,

    /// <summary>An array of 32-bit integers with an 8-bit count.</summary>
    Array,
}
