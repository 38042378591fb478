namespace Tolvane.App.Tools;

/// <summary>Where the build facts come from.</summary>
public interface IBuildInfoProvider
{
    /// <summary>The build facts, or null when they could not be read.</summary>
    BuildInfo? BuildInfo { get; }
}
