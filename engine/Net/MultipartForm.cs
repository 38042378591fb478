using System.Security.Cryptography;
using System.Text;

namespace Tolvane.Engine;

/// <summary>
/// Builds a multipart/form-data body of text fields and file parts, in the order they were added. The boundary is
/// random (letters and digits) and is chosen again when it occurs in any part. Main thread or one owner at a time.
/// </summary>
/// <remarks>
/// Body layout, every line ending in CR LF:
/// <code>
/// --{boundary}
/// Content-Disposition: form-data; name="{name}"[; filename="{file name}"]
/// Content-Type: text/plain; charset=utf-8        (a file part: its own content type)
///
/// {value as UTF-8, or the file's bytes}
/// --{boundary}
/// ...
/// --{boundary}--
/// </code>
/// Quotes, CR and LF in names and file names are written as %22, %0D and %0A.
/// </remarks>
public sealed class MultipartForm
{
    /// <summary>The content type of a file part when none is given.</summary>
    public const string DefaultFileContentType = "application/octet-stream";

    private const string TextContentType = "text/plain; charset=utf-8";
    private const string BoundaryAlphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const int BoundaryLength = 40;

    private readonly List<Part> _parts = new();
    private string? _boundary;

    /// <summary>The boundary between parts; fixed by the first read of <see cref="Headers"/> or <see cref="GetData"/>.</summary>
    public string Boundary => _boundary ??= ChooseBoundary();

    /// <summary>The request headers the body needs: its "Content-Type" with the boundary.</summary>
    public IReadOnlyDictionary<string, string> Headers => new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["Content-Type"] = "multipart/form-data; boundary=" + Boundary,
    };

    /// <summary>Adds a text field.</summary>
    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfFixed();
        _parts.Add(new Part(name, null, TextContentType, Encoding.UTF8.GetBytes(value ?? string.Empty)));
    }

    /// <summary>Adds a file part of <paramref name="data"/> under <paramref name="fileName"/>.</summary>
    public void AddBinaryData(string name, byte[] data, string fileName, string contentType = DefaultFileContentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        ThrowIfFixed();
        _parts.Add(new Part(name, fileName, contentType, data));
    }

    /// <summary>The whole body. Allocates it.</summary>
    public byte[] GetData()
    {
        string boundary = Boundary;
        using var body = new MemoryStream();
        foreach (Part part in _parts)
        {
            var head = new StringBuilder();
            head.Append("--").Append(boundary).Append("\r\n");
            head.Append("Content-Disposition: form-data; name=\"").Append(Escape(part.Name)).Append('"');
            if (part.FileName is not null)
            {
                head.Append("; filename=\"").Append(Escape(part.FileName)).Append('"');
            }

            head.Append("\r\nContent-Type: ").Append(part.ContentType).Append("\r\n\r\n");
            Write(body, head.ToString());
            body.Write(part.Data);
            Write(body, "\r\n");
        }

        Write(body, "--" + boundary + "--\r\n");
        return body.ToArray();
    }

    private static string Escape(string text) => text.Replace("\"", "%22", StringComparison.Ordinal).Replace("\r", "%0D", StringComparison.Ordinal).Replace("\n", "%0A", StringComparison.Ordinal);

    private static void Write(MemoryStream body, string text) => body.Write(Encoding.UTF8.GetBytes(text));

    private static bool Contains(byte[] data, byte[] pattern) => data.AsSpan().IndexOf(pattern) >= 0;

    private string ChooseBoundary()
    {
        while (true)
        {
            string candidate = RandomNumberGenerator.GetString(BoundaryAlphabet, BoundaryLength);
            byte[] marker = Encoding.ASCII.GetBytes("--" + candidate);
            bool clash = false;
            foreach (Part part in _parts)
            {
                clash |= Contains(part.Data, marker);
            }

            if (!clash)
            {
                return candidate;
            }
        }
    }

    private void ThrowIfFixed()
    {
        if (_boundary is not null)
        {
            throw new InvalidOperationException("The form's boundary is fixed: parts cannot be added after its headers or body were read.");
        }
    }

    private sealed record Part(string Name, string? FileName, string ContentType, byte[] Data);
}
