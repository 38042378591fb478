using Tolvane.App.Sdk;
using Tolvane.Hosting;

namespace Tolvane.App.Root;

/// <summary>What every match is launched with, and the analytics SDK tokens that travel with it.</summary>
public sealed class AppLaunchSettings : LaunchSettings
{
    /// <summary>The analytics SDK tokens of the build.</summary>
    public TalloSettings? TalloSettings { get; set; }
}
