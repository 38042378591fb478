using Tolvane.App.Common.Net;

namespace Tolvane.App.Tests.Common.Net;

public sealed class NetRequestDataTests
{
    [Fact]
    public void Post_WithoutData_IsAGetWithTheHeaders_AndWithoutAForm_AGetWithoutHeaders()
    {
        var headers = new Dictionary<string, string> { ["Accept"] = "application/json" };

        NetRequestData noBytes = NetRequestData.Post("http://h/x", (byte[]?)null, headers);
        NetRequestData noForm = NetRequestData.Post("http://h/x", (Tolvane.Engine.MultipartForm?)null);
        NetRequestData bytes = NetRequestData.Post("http://h/x", [1, 2], null);

        Assert.Equal("GET", noBytes.Method);
        Assert.Equal("application/json", noBytes.Headers["Accept"]);
        Assert.Null(noBytes.PostData);
        Assert.Equal("GET", noForm.Method);
        Assert.Empty(noForm.Headers);
        Assert.Equal("POST", bytes.Method);
        Assert.Equal("application/octet-stream", bytes.ContentType);
        Assert.Equal([1, 2], bytes.PostData);
        Assert.NotNull(bytes.Headers);
        Assert.Empty(bytes.Headers);
    }

    [Theory]
    [InlineData("https://logs.example/Logs/upload.php", "upload", "upload.php", ".php")]
    [InlineData("https://cdn.example/a/b/settings.v2.json", "settings.v2", "settings.v2.json", ".json")]
    [InlineData("https://cdn.example/folder/", "", "", "")]
    [InlineData("https://cdn.example/file", "file", "file", "")]
    public void NetUri_NamesTheFileItsPathEndsIn(string text, string fileName, string fullName, string extension)
    {
        var uri = new NetUri(text);

        Assert.Equal(fileName, uri.FileName);
        Assert.Equal(fullName, uri.FileFullName);
        Assert.Equal(extension, uri.FileExtension);
        Assert.Equal("NetUri [" + text + "]", uri.ToString());
    }
}
