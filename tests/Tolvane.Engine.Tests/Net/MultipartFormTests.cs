/*
 * Checks the bytes MultipartForm produces for a multipart/form-data body, and that its boundary
 * cannot be mistaken for content. The expected body is assembled by hand around the form's own
 * boundary, because that differs between forms.
 */
using System.Text;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests.Net;

public sealed class MultipartFormTests
{
    [Fact]
    public void Body_FramesEachPartInOrder_EscapingQuotesAndLineBreaksInNames()
    {
        var form = new MultipartForm();
        form.AddField("say \"hi\"", "ünï");
        // The data holds the bytes 13 and 10 as well: they must pass unchanged, while the same
        // line break in the file name is escaped as %0D%0A.
        form.AddBinaryData("file", [0, 13, 10, 255], "a\r\nb.log");

        string boundary = form.Boundary;
        byte[] expected =
        [
            .. Encoding.ASCII.GetBytes($"--{boundary}\r\nContent-Disposition: form-data; name=\"say %22hi%22\"\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n"),
            .. Encoding.UTF8.GetBytes("ünï"),
            .. Encoding.ASCII.GetBytes($"\r\n--{boundary}\r\nContent-Disposition: form-data; name=\"file\"; filename=\"a%0D%0Ab.log\"\r\nContent-Type: application/octet-stream\r\n\r\n"),
            0, 13, 10, 255,
            .. Encoding.ASCII.GetBytes($"\r\n--{boundary}--\r\n"),
        ];

        Assert.Equal(expected, form.GetData());
        Assert.Matches("^[A-Za-z0-9]{40}$", boundary);
        Assert.Equal("multipart/form-data; boundary=" + boundary, form.Headers["content-type"]);
        // The body has been produced by now, so a late field could not be part of it and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => form.AddField("late", "x"));
    }

    [Fact]
    public void Boundary_NeverOccursInAPart()
    {
        for (int i = 0; i < 50; i++)
        {
            var form = new MultipartForm();
            // The part contains another form's boundary behind two dashes, so a constant boundary
            // shared by all forms would fail here.
            byte[] data = Encoding.ASCII.GetBytes("--" + new MultipartForm().Boundary);
            form.AddBinaryData("f", data, "x.bin");
            Assert.DoesNotContain(form.Boundary, Encoding.ASCII.GetString(data), StringComparison.Ordinal);
        }
    }
}
