/*
 * Checks that build information comes from BuildInfo.json in a resource folder, and that a missing
 * or malformed file yields no info and a logged error with the reason instead of an exception.
 * xUnit creates and disposes the class once per case, so no case sees the file another one wrote.
 */
using Tolvane.App.Tests.Common.Logs;
using Tolvane.App.Tests.Native;
using Tolvane.App.Tools;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Tools;

public sealed class BuildInfoProviderTests : IDisposable
{
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The -3 row is well-formed JSON, but its number does not fit an unsigned build number, so it
    /// is reported like the cut-off text.
    /// </summary>
    [Theory]
    [InlineData("{\"BuildNumber\":1207,\"BranchName\":\"release/1.4\"}", 1207u, "release/1.4", null)]
    [InlineData(null, null, null, "Can't find BuildInfo.json")]
    [InlineData("{\"BuildNumber\":", null, null, "BuildInfo.json is not valid")]
    [InlineData("{\"BuildNumber\":-3}", null, null, "BuildInfo.json is not valid")]
    public void Provider_ReadsTheShippedFile_OrLogsWhyNot(string? json, uint? number, string? branch, string? error)
    {
        if (json is not null)
        {
            File.WriteAllText(_folder.File("BuildInfo.json"), json);
        }

        // Capturing starts before the provider is built, so an error logged by its constructor is
        // seen as well as one logged by the property.
        using var logs = new LogCapture();
        BuildInfo? info = new BuildInfoProvider(new Resources(_folder.Path)).BuildInfo;

        // A null info turns both reads into null, which is what the failing rows expect.
        Assert.Equal(number, info?.BuildNumber);
        Assert.Equal(branch, info?.BranchName);
        if (error is null)
        {
            Assert.DoesNotContain(logs.Lines, line => line.Message.Contains("BuildInfo.json", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(logs.Lines, line => line.Type == LogType.Error && line.Message.Contains(error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Factory_MakesTheFakeProvider_WithBuildZeroAndNoBranch()
    {
        IBuildInfoProvider provider = BuildInfoFactory.Create();

        Assert.IsType<FakeBuildInfoProvider>(provider);
        Assert.Equal(0u, provider.BuildInfo!.BuildNumber);
        Assert.Null(provider.BuildInfo.BranchName);
    }
}
