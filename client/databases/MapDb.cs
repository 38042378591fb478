namespace Tolvane.Client;

/// <summary>The map scenes the client knows, in display order.</summary>
public sealed class MapDb
{
    /// <summary>Map scene names.</summary>
    public required string[] Maps { get; init; }
}
