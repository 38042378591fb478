using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane.App.Tools;

/// <summary>
/// Build facts read once, at construction, from the shipped "BuildInfo.json": a JSON object with "BuildNumber" and
/// "BranchName". A missing or unreadable file is logged and leaves <see cref="BuildInfo"/> null. Not created in this build.
/// </summary>
public sealed class BuildInfoProvider : IBuildInfoProvider
{
    /// <summary>The shipped file the facts are read from.</summary>
    public const string FileName = "BuildInfo.json";

    /// <summary>Reads the facts from <paramref name="resources"/>.</summary>
    public BuildInfoProvider(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.TryReadText(FileName, out string? text))
        {
            Log.Error("Can't find BuildInfo.json");
            return;
        }

        try
        {
            BuildInfo = JsonSerializer.Deserialize<BuildInfo>(text);
        }
        catch (JsonException exception)
        {
            Log.Error($"[BuildInfoProvider] {FileName} is not valid: {exception}");
        }
    }

    /// <inheritdoc />
    public BuildInfo? BuildInfo { get; }
}
