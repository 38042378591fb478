namespace Tolvane.App.Tools;

/// <summary>The build facts of this build: number 0, no branch.</summary>
public sealed class FakeBuildInfoProvider : IBuildInfoProvider
{
    /// <inheritdoc />
    public BuildInfo? BuildInfo => new();
}
