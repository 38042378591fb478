namespace Tolvane.App.Tools;

/// <summary>Makes the build-facts provider of this build.</summary>
public static class BuildInfoFactory
{
    /// <summary>A new <see cref="FakeBuildInfoProvider"/>.</summary>
    public static IBuildInfoProvider Create() => new FakeBuildInfoProvider();
}
