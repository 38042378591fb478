using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Tolvane.Hosting.Server;

/// <summary>
/// Writing answers. An answer is the status line "HTTP/1.0 {code} OK" (200) or "HTTP/1.0 {code} ERROR" (any other
/// code), then one header per line: "Access-Control-Allow-Origin: *", "Connection: close" (streams only),
/// "Content-Type: {type}" when there is one, "Content-Length: {n}" when there is a body (also an empty one; for a
/// stream only when its size is above 0); then CR LF CR LF and the body. The connection is closed after it.
/// </summary>
public sealed partial class AutoServer
{
    private static byte[] BuildHeader(int code, string? contentType, long? contentLength, bool connectionClose)
    {
        var header = new StringBuilder(128);
        header.Append("HTTP/1.0 ").Append(code.ToString(CultureInfo.InvariantCulture)).Append(code == 200 ? " OK" : " ERROR");
        header.Append("\r\nAccess-Control-Allow-Origin: *");
        if (connectionClose)
        {
            header.Append("\r\nConnection: close");
        }

        if (!string.IsNullOrEmpty(contentType))
        {
            header.Append("\r\nContent-Type: ").Append(contentType);
        }

        if (contentLength is long length)
        {
            header.Append("\r\nContent-Length: ").Append(length.ToString(CultureInfo.InvariantCulture));
        }

        header.Append("\r\n\r\n");
        return Encoding.UTF8.GetBytes(header.ToString());
    }

    private static Task SendAsync(StateObject state, Response response) =>
        response.Stream is null
            ? SendResponseAsync(state, response.Code, response.Content, response.ContentType)
            : SendStreamAsync(state, response.Code, response.Stream, response.Size, response.ContentType);

    /// <summary>Sends the header and <paramref name="content"/> (null: no body) in one send, then closes.</summary>
    private static async Task SendResponseAsync(StateObject state, int code, byte[]? content, string? contentType)
    {
        byte[] header = BuildHeader(code, contentType, content?.LongLength, false);
        byte[] message = header;
        if (content is { Length: > 0 })
        {
            message = new byte[header.Length + content.Length];
            Buffer.BlockCopy(header, 0, message, 0, header.Length);
            Buffer.BlockCopy(content, 0, message, header.Length, content.Length);
        }

        try
        {
            await SendAllAsync(state, message);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The peer went away; there is nothing left to clean up but the connection.
        }

        state.Close();
    }

    /// <summary>Sends the header, then the stream in chunks; closes the stream and the connection in every case.</summary>
    private static async Task SendStreamAsync(StateObject state, int code, Stream stream, long size, string? contentType)
    {
        try
        {
            await SendAllAsync(state, BuildHeader(code, contentType, size > 0 ? size : null, true));
            byte[] chunk = new byte[StreamChunkSize];
            while (true)
            {
                int read = await stream.ReadAsync(chunk, state.Cancel.Token);
                if (read == 0)
                {
                    break;
                }

                await SendAllAsync(state, chunk.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
        }
        finally
        {
            await stream.DisposeAsync();
            state.Close();
        }
    }

    private static async Task SendAllAsync(StateObject state, ReadOnlyMemory<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            int sent = await state.Socket.SendAsync(bytes, SocketFlags.None, state.Cancel.Token);
            if (sent <= 0)
            {
                return;
            }

            bytes = bytes[sent..];
        }
    }

    /// <summary>What a route answered: a code with bytes (null: no body) or with a stream.</summary>
    private readonly record struct Response(int Code, byte[]? Content, string? ContentType)
    {
        public Stream? Stream { get; init; }

        public long Size { get; init; }

        public static Response OfStream(int code, Stream stream, long size, string? contentType) =>
            new(code, null, contentType) { Stream = stream, Size = size };
    }
}
