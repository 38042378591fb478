/*
 * Checks what CustomLogger sends when asked to upload a log, using a real HTTP exchange with a
 * local RawHttpServer. The test puts two log files in a temporary folder, starts an upload, waits
 * for the server to receive the request and splits its multipart body into parts to compare. The
 * folder lives as long as the test instance and is removed through Dispose.
 */
using System.Text;
using Tolvane.App.Common.Net;
using Tolvane.App.Logging;
using Tolvane.App.Tests.Common.Logs;
using Tolvane.App.Tests.Common.Net;

namespace Tolvane.App.Tests.Logging;

public sealed class CustomLoggerTests : IDisposable
{
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(null, null, null, "PlayerName not defined | Platform: {0}#Build not defined", "ProfileId not defined")]
    [InlineData("", "", "", "PlayerName not defined | Platform: {0}#Build not defined", "ProfileId not defined")]
    [InlineData("Sir Fox", "1.4.2", "id-9", "Sir Fox | Platform: {0}#1.4.2", "id-9")]
    public async Task UploadLog_SendsTheProfileTexts_AndThePreviousRunsFile(string? player, string? build, string? profileId, string profileName, string id)
    {
        // LogSession.Previous must resolve to the older of these two names, so the differing
        // contents show which file was sent.
        File.WriteAllText(_folder.File("Tolvane_20261228-100000-000.log"), "previous run");
        File.WriteAllText(_folder.File("Tolvane_20261229-100000-000.log"), "this run");
        using var server = new RawHttpServer();
        var logger = new CustomLogger(_folder.Path, server.Url("/Logs/upload.php"));

        NetClient? client = logger.StartUpload(LogSession.Previous, player, build, profileId);
        RawHttpServer.Request request = await server.ReceivedAsync();

        Assert.NotNull(client);
        string boundary = request.Header("Content-Type")!.Split("boundary=")[1];
        (string Head, byte[] Data)[] parts = LogFilesManagerTests.SplitParts(request.Body, boundary);
        // Order matters here: fixed folder, profile line, profile id, file content. Null and empty
        // profile values must yield the same "not defined" texts.
        Assert.Equal(
            ["Tolvane/Logs", string.Format(System.Globalization.CultureInfo.InvariantCulture, profileName, CustomLogger.PlatformName), id, "previous run"],
            parts.Select(part => Encoding.UTF8.GetString(part.Data)));
        // A value outside the enum starts no upload and gives no client.
        Assert.Null(logger.StartUpload((LogSession)5, player, build, profileId));
    }
}
