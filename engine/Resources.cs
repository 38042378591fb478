namespace Tolvane.Engine;

/// <summary>
/// Read-only access to the files shipped under the assets folder (by default <c>assets</c> next to the binary).
/// Paths are relative, with '/' or '\' separators; a path that is absolute or that leads outside the folder
/// (through "..") is refused with <see cref="ArgumentException"/>. Reads block on the file system and allocate
/// the result; any thread may call them.
/// </summary>
public sealed class Resources
{
    private readonly string _rootWithSeparator;

    /// <summary>Makes access rooted at <paramref name="root"/> (need not exist yet).</summary>
    public Resources(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = System.IO.Path.GetFullPath(root);
        _rootWithSeparator = Root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Root : Root + System.IO.Path.DirectorySeparatorChar;
    }

    /// <summary><c>assets</c> next to the binary.</summary>
    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The absolute path of the assets folder.</summary>
    public string Root { get; }

    /// <summary>The absolute path of <paramref name="relativePath"/> inside the folder; refuses paths that escape it.</summary>
    public string GetFullPath(string relativePath)
    {
        if (!TryGetFullPath(relativePath, out string? fullPath, out string? reason))
        {
            throw new ArgumentException(reason, nameof(relativePath));
        }

        return fullPath;
    }

    /// <summary>Whether the file exists inside the folder (false for refused paths).</summary>
    public bool Exists(string relativePath) => TryGetFullPath(relativePath, out string? fullPath, out _) && File.Exists(fullPath);

    /// <summary>The text (UTF-8) of the file; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    public string ReadText(string relativePath) => File.ReadAllText(GetFullPath(relativePath));

    /// <summary>The bytes of the file; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    public byte[] ReadBytes(string relativePath) => File.ReadAllBytes(GetFullPath(relativePath));

    /// <summary>Reads the text, or returns false (and null) for a refused, missing or unreadable path. Never throws for bad paths.</summary>
    public bool TryReadText(string relativePath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        if (!TryGetFullPath(relativePath, out string? fullPath, out _) || !File.Exists(fullPath))
        {
            return false;
        }

        try
        {
            text = File.ReadAllText(fullPath);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The relative paths ('/' separated, sorted ordinally) of the files directly in <paramref name="folder"/> whose
    /// names match <paramref name="searchPattern"/>; empty when the folder does not exist.
    /// </summary>
    public IReadOnlyList<string> ListFiles(string folder, string searchPattern = "*")
    {
        string fullFolder = folder.Length == 0 ? Root : GetFullPath(folder);
        if (!Directory.Exists(fullFolder))
        {
            return Array.Empty<string>();
        }

        var results = new List<string>();
        foreach (string file in Directory.EnumerateFiles(fullFolder, searchPattern, SearchOption.TopDirectoryOnly))
        {
            results.Add(System.IO.Path.GetRelativePath(Root, file).Replace(System.IO.Path.DirectorySeparatorChar, '/'));
        }

        results.Sort(StringComparer.Ordinal);
        return results;
    }

    private bool TryGetFullPath(string? relativePath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? fullPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? reason)
    {
        fullPath = null;
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            reason = "An asset path must not be empty.";
            return false;
        }

        if (relativePath.Contains('\0') || System.IO.Path.IsPathRooted(relativePath) || relativePath.StartsWith('/') || relativePath.StartsWith('\\'))
        {
            reason = $"The asset path '{relativePath}' must be relative to the assets folder.";
            return false;
        }

        string normalized = relativePath.Replace('\\', '/');
        foreach (string segment in normalized.Split('/'))
        {
            if (segment == "..")
            {
                reason = $"The asset path '{relativePath}' must not leave the assets folder.";
                return false;
            }
        }

        string candidate = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, normalized.Replace('/', System.IO.Path.DirectorySeparatorChar)));
        if (!candidate.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
        {
            reason = $"The asset path '{relativePath}' must not leave the assets folder.";
            return false;
        }

        fullPath = candidate;
        reason = null;
        return true;
    }
}
