using Wirelace;

namespace Tolvane.Client;

/// <summary>The view-model template of every view-model window, by window id.</summary>
public sealed class WindowViewModelDb
{
    /// <summary>One record per window.</summary>
    public required WindowViewModelSettings[] WindowViewModels { get; init; }
}

/// <summary>A window id and its view-model template.</summary>
public sealed class WindowViewModelSettings
{
    /// <summary>The window id.</summary>
    public required string Id { get; init; }

    /// <summary>The view-model template each window of this id copies.</summary>
    public required PersistentViewModel ViewModel { get; init; }
}
