namespace Tolvane.App.Common.Net;

/// <summary>The address of a request with the file names it ends in.</summary>
public sealed class NetUri
{
    private readonly string _text;

    /// <summary>The address <paramref name="uriString"/>, absolute.</summary>
    /// <exception cref="UriFormatException">When the text is not an absolute URI.</exception>
    public NetUri(string uriString)
    {
        ArgumentNullException.ThrowIfNull(uriString);
        _text = uriString;
        Uri = new Uri(uriString, UriKind.Absolute);
        FileName = Path.GetFileNameWithoutExtension(uriString);
        FileFullName = Path.GetFileName(Uri.LocalPath);
        FileExtension = Path.GetExtension(Uri.LocalPath);
    }

    /// <summary>The parsed address.</summary>
    public Uri Uri { get; }

    /// <summary>The file name the address text ends in, without its extension.</summary>
    public string FileName { get; }

    /// <summary>The file name of the address's path, with its extension.</summary>
    public string FileFullName { get; }

    /// <summary>The extension of the address's path with its dot, or empty.</summary>
    public string FileExtension { get; }

    /// <inheritdoc />
    public override string ToString() => "NetUri [" + _text + "]";
}
