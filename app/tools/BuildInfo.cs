namespace Tolvane.App.Tools;

/// <summary>Which build this is: its number and the branch it was made from.</summary>
public sealed class BuildInfo
{
    /// <summary>The build's number; 0 when unknown.</summary>
    public uint BuildNumber { get; init; }

    /// <summary>The branch the build was made from, or null when unknown.</summary>
    public string? BranchName { get; init; }
}
