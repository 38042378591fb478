namespace Tolvane.Simulation;

/// <summary>
/// One carried field of the replicated table declared before it in <see cref="ReplicatedTables"/>: the component's
/// field, its wire codec and, for the codecs with a width, <see cref="Bits"/>. Read only by the build-time generator.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
#pragma warning disable CS9113 // the arguments are read from the source by the generator, not at run time
internal sealed class ReplicatedFieldAttribute(string field, WireCodec codec, string summary) : Attribute
#pragma warning restore CS9113
{
    /// <summary>Width of a UInt, SInt or Tenths field: a number of bits or the name of a width in EncodingConstants.</summary>
    public string? Bits { get; set; }

    /// <summary>
    /// On a Scene table: the name of a WorldState method called when applying a snapshot changed this field of a
    /// component, as (entity, component, previous value, current value), once the whole row is written.
    /// </summary>
    public string? OnChange { get; set; }
}
