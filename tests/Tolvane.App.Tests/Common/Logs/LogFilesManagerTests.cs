/*
 * Checks how LogFilesManager picks a log file by age and how it uploads one. The selection test
 * fills a folder with real logs and lookalikes. The upload test sends a file to a local
 * RawHttpServer, cuts the raw body into parts with SplitParts and compares heads and data with
 * what was passed in, so the multipart framing is verified byte by byte.
 */
using System.Text;
using Tolvane.App.Common.Logs;
using Tolvane.App.Common.Net;
using Tolvane.App.Tests.Common.Net;

namespace Tolvane.App.Tests.Common.Logs;

public sealed class LogFilesManagerTests : IDisposable
{
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Three files match, so offset 3 is one too far and -1 is below the range; both give null
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "Tolvane_20261229-080000-000.log")]
    [InlineData(1, "Tolvane_20261228-080000-000.log")]
    [InlineData(2, "Tolvane_20261227-235959-999.log")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void GetLogFilePath_CountsBackFromTheNewest_OnlyLogFilesOfTheProduct(int offset, string? expected)
    {
        // The names are written out of date order, so creation order cannot give the right answer.
        // The three lookalikes are dated the 30th and would take offset 0 if the prefix or the
        // extension were matched loosely.
        foreach (string name in new[]
        {
            "Tolvane_20261228-080000-000.log", "Tolvane_20261229-080000-000.log", "Tolvane_20261227-235959-999.log",
            "Tolvane_20261230-080000-000.txt", "Tolvane_20261230-080000-000.logx", "Other_20261230-080000-000.log",
        })
        {
            File.WriteAllText(_folder.File(name), name);
        }

        // This folder and the nested file below carry the latest date of all, so either would win
        // if folders were counted or subfolders searched.
        Directory.CreateDirectory(_folder.File("Tolvane_20261231-000000-000.log"));
        Directory.CreateDirectory(_folder.File("sub"));
        File.WriteAllText(Path.Combine(_folder.File("sub"), "Tolvane_20261231-000000-000.log"), "nested");

        Assert.Equal(expected is null ? null : _folder.File(expected), LogFilesManager.GetLogFilePath(_folder.Path, offset));
        Assert.Null(LogFilesManager.GetLogFilePath(_folder.File("missing"), 0));
    }

    [Fact]
    public async Task UploadLogFile_SendsTheMultipartForm_WithTheFileUnderARandomLogName()
    {
        using var server = new RawHttpServer();
        string path = _folder.File("Tolvane_20261229-080000-000.log");
        byte[] content = Encoding.UTF8.GetBytes("2026-12-29 08:00:00.000 [Info] hello\nsecond line ü\n");
        File.WriteAllBytes(path, content);

        NetClient client = LogFilesManager.UploadLogFile(server.Url("/Logs/upload.php"), path, "Tolvane/Logs", "Ana | Platform: Linux#42", "p-7", null, null, null)!;
        // The upload hands back a client, not a task, so the test waits for the request on the
        // server's side.
        RawHttpServer.Request request = await server.ReceivedAsync();

        Assert.Equal("POST /Logs/upload.php HTTP/1.1", request.RequestLine);
        string contentType = request.Header("Content-Type")!;
        Assert.StartsWith("multipart/form-data; boundary=", contentType, StringComparison.Ordinal);
        string boundary = contentType["multipart/form-data; boundary=".Length..];
        Assert.Equal(request.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Header("Content-Length"));

        (string head, byte[] data)[] parts = SplitParts(request.Body, boundary);
        Assert.Equal(4, parts.Length);
        Assert.Equal(TextPart("Project"), parts[0].head);
        Assert.Equal("Tolvane/Logs", Encoding.UTF8.GetString(parts[0].data));
        Assert.Equal(TextPart("ProfileName"), parts[1].head);
        Assert.Equal("Ana | Platform: Linux#42", Encoding.UTF8.GetString(parts[1].data));
        Assert.Equal(TextPart("ProfileID"), parts[2].head);
        Assert.Equal("p-7", Encoding.UTF8.GetString(parts[2].data));
        // A name such as "ab12cd34.x9z.log" fits. The pattern is anchored at both ends, so the
        // part may carry no further header lines.
        Assert.Matches("^Content-Disposition: form-data; name=\"FileLog\"; filename=\"[a-z0-9]{8}\\.[a-z0-9]{3}\\.log\"\r\nContent-Type: application/octet-stream$", parts[3].head);
        Assert.DoesNotContain("Tolvane_", parts[3].head, StringComparison.Ordinal);
        Assert.Equal(content, parts[3].data);
        Assert.Equal("POST", client.Method);
    }

    [Fact]
    public void UploadLogFile_OfAMissingFile_SendsNothing()
    {
        // The result is null when the file is missing, so callers must check it before using the
        // client.
        Assert.Null(LogFilesManager.UploadLogFile("http://127.0.0.1:9/", _folder.File("Tolvane_1.log"), "p", "n", "i", null, null, null));
    }

    private static string TextPart(string name) => $"Content-Disposition: form-data; name=\"{name}\"\r\nContent-Type: text/plain; charset=utf-8";

    /// <summary>Splits a multipart body by its boundary, checking the framing bytes on the way; each part's head and data.</summary>
    internal static (string Head, byte[] Data)[] SplitParts(byte[] body, string boundary)
    {
        byte[] delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        byte[] closing = Encoding.ASCII.GetBytes("--" + boundary + "--\r\n");
        // Both ends are checked first, because the loop below assumes that the body opens with a
        // delimiter and that a closing one exists.
        Assert.True(body.AsSpan().EndsWith(closing), "the body ends with the closing delimiter");
        Assert.True(body.AsSpan().StartsWith(delimiter), "the body starts with a delimiter");
        var parts = new List<(string, byte[])>();
        int position = delimiter.Length;
        while (true)
        {
            // At the top of each pass the position stands just behind a delimiter. There "--"
            // closes the body, and CR LF starts another part.
            if (body.AsSpan(position).StartsWith("--\r\n"u8))
            {
                Assert.Equal(body.Length, position + 4);
                return [.. parts];
            }

            Assert.True(body.AsSpan(position).StartsWith("\r\n"u8), "a delimiter line ends in CR LF");
            position += 2;
            // The first blank line ends the head. If there is none, the index is -1 and GetString
            // throws on the negative count.
            int headEnd = body.AsSpan(position).IndexOf("\r\n\r\n"u8);
            string head = Encoding.UTF8.GetString(body, position, headEnd);
            int dataStart = position + headEnd + 4;
            // The CR LF before a delimiter belongs to the delimiter, not to the data, so both are
            // searched for together. For the data "p-7" the length is 3, and the position then
            // moves past the line break and the delimiter.
            byte[] next = [.. "\r\n"u8, .. delimiter];
            int dataLength = body.AsSpan(dataStart).IndexOf(next);
            parts.Add((head, body[dataStart..(dataStart + dataLength)]));
            position = dataStart + dataLength + next.Length;
        }
    }
}
