using Tolvane.Engine;

namespace Tolvane.App.Common.Net;

/// <summary>What one HTTP request sends: address, method, headers and an optional body.</summary>
public sealed class NetRequestData
{
    /// <summary>A request of <paramref name="method"/> to <paramref name="url"/>; null or no headers become an empty map.</summary>
    public NetRequestData(string url, string method, IReadOnlyDictionary<string, string>? headers)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method;
        Headers = headers is null || headers.Count == 0
            ? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            : new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The address.</summary>
    public string Url { get; }

    /// <summary>The HTTP method.</summary>
    public string Method { get; }

    /// <summary>The body's content type as the request was described; the request itself takes its content type from <see cref="Headers"/>.</summary>
    public string? ContentType { get; private init; }

    /// <summary>Headers sent with the request; never null.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The body, or null for none.</summary>
    public byte[]? PostData { get; private init; }

    /// <summary>A "GET" of <paramref name="url"/>.</summary>
    public static NetRequestData Get(string url, IReadOnlyDictionary<string, string>? headers) => new(url, "GET", headers);

    /// <summary>A "POST" of <paramref name="postData"/> as "application/octet-stream"; without data, the same as <see cref="Get"/>.</summary>
    public static NetRequestData Post(string url, byte[]? postData, IReadOnlyDictionary<string, string>? headers) =>
        postData is null
            ? Get(url, headers)
            : new NetRequestData(url, "POST", headers) { ContentType = "application/octet-stream", PostData = postData };

    /// <summary>A "POST" of the form's body with the form's headers; without a form, a "GET" without headers.</summary>
    public static NetRequestData Post(string url, MultipartForm? form) =>
        form is null ? Post(url, null, null) : Post(url, form.GetData(), form.Headers);
}
