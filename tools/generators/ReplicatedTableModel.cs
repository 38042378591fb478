using System.Collections.Generic;
using Tolvane.Simulation;

namespace Tolvane.Generators;

/// <summary>
/// One carried field of a replicated table, as declared: its name, codec, width as written (a number of bits or the
/// name of an EncodingConstants member; null where the codec fixes it), summary, and the WorldState method applying
/// calls when it changed the field (or null).
/// </summary>
internal sealed record ReplicatedFieldModel(string Name, WireCodec Codec, string? Bits, string Summary, string? OnChange)
{
    /// <summary>The C# type of one value of the column.</summary>
    public string ValueType => Codec switch
    {
        WireCodec.UInt => "uint",
        WireCodec.SInt => "int",
        WireCodec.Tenths or WireCodec.Float => "float",
        WireCodec.Vector or WireCodec.Position => "Vector3",
        WireCodec.Rotation => "Quaternion",
        WireCodec.Name => "string?",
        _ => "uint[]?",
    };

    public bool IsArray => Codec == WireCodec.Array;

    public bool NeedsBits => Codec is WireCodec.UInt or WireCodec.SInt or WireCodec.Tenths;

    /// <summary>The width as a C# expression of the hosting project.</summary>
    public string BitsExpression =>
        Bits is null ? "0" : char.IsDigit(Bits[0]) ? Bits : "EncodingConstants." + Bits;

    /// <summary>The fewest bits a value takes on the wire (an array its count only).</summary>
    public string MinBitsExpression => Codec switch
    {
        WireCodec.Float or WireCodec.Name => "32",
        WireCodec.Vector => "(3 * 32)",
        WireCodec.Position => "(3 * EncodingConstants.PositionBits)",
        WireCodec.Rotation => "(4 * EncodingConstants.RotationBits)",
        WireCodec.Array => "8",
        _ => BitsExpression,
    };

    private string Width => Bits is not null && char.IsDigit(Bits[0]) ? Bits : "(" + Bits + ")";

    /// <summary>The short form of the encoding for the layout comment.</summary>
    public string WireForm => Codec switch
    {
        WireCodec.UInt => "u" + Width,
        WireCodec.SInt => "s" + Width,
        WireCodec.Tenths => "q" + Width,
        WireCodec.Float => "f32",
        WireCodec.Vector => "x y z f32",
        WireCodec.Position => "x y z pos16",
        WireCodec.Rotation => "x y z w rot8",
        WireCodec.Name => "str",
        _ => "arr",
    };
}

/// <summary>
/// One replicated table, as declared: its wire position, component type (which also names the snapshot's columns),
/// kind (a scene component, whose fields are written into the one that exists, or a value row), summary, and whether
/// only the rows of instances the receiving client owns travel.
/// </summary>
internal sealed record ReplicatedTableModel(int WirePosition, string Name, bool Scene, string Summary, bool OwnedRowsOnly)
{
    public List<ReplicatedFieldModel> Fields { get; } = new List<ReplicatedFieldModel>();

    public string TableInterface => Scene ? "IRefTable" : "ITable";

    public string TableGetter => Scene ? "GetRefTable" : "GetTable";
}
