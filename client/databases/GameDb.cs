namespace Tolvane.Client;

/// <summary>The client's visual databases, loaded once by <see cref="GameDbLoader"/>.</summary>
public sealed class GameDb
{
    /// <summary>Window view models by window id.</summary>
    public required WindowViewModelDb WindowViewModelDb { get; init; }

    /// <summary>Map scene names.</summary>
    public required MapDb MapDb { get; init; }

    /// <summary>Hero visuals.</summary>
    public required HeroDb HeroDb { get; init; }

    /// <summary>Squad visuals.</summary>
    public required SquadDb SquadDb { get; init; }

    /// <summary>Side colours.</summary>
    public required ColorDb ColorDb { get; init; }
}
