namespace Tolvane.App.Native;

/// <summary>How this run of the app started: the phone-side library's version, start and loading times, and the last deep link.</summary>
public sealed class SessionInfo
{
    private string _libraryVersion = PlatformManagement.PluginVersion;
    private long _startTime = DateTime.UtcNow.ToFileTimeUtc();
    private long _engineLoadingTime;
    private string _deepLink = "";

    internal SessionInfo()
    {
    }

    /// <summary>The phone-side library's version as it reported it ("4.1.3" until start-up read it).</summary>
    public string LibraryVersion
    {
        get => Volatile.Read(ref _libraryVersion);
        internal set => Volatile.Write(ref _libraryVersion, value);
    }

    /// <summary>When the session started, as the phone side counts it (by default UTC file time).</summary>
    public long StartTime
    {
        get => Interlocked.Read(ref _startTime);
        internal set => Interlocked.Exchange(ref _startTime, value);
    }

    /// <summary>The phone side's loading time of the engine, unchanged.</summary>
    public long EngineLoadingTime
    {
        get => Interlocked.Read(ref _engineLoadingTime);
        internal set => Interlocked.Exchange(ref _engineLoadingTime, value);
    }

    /// <summary>
    /// The last deep link; null when none. Writing null, or the link already stored, changes nothing; another link
    /// replaces it.
    /// </summary>
    public Uri? DeepLink
    {
        get
        {
            string text = Volatile.Read(ref _deepLink);
            return text.Length == 0 ? null : new Uri(text, UriKind.RelativeOrAbsolute);
        }

        set
        {
            if (value is null)
            {
                return;
            }

            string text = value.IsAbsoluteUri ? value.AbsoluteUri : value.OriginalString;
            Volatile.Write(ref _deepLink, text);
        }
    }

    /// <summary>Handler of "OnDynamicLink": stores the payload's "link", or reports its "error" as a platform error.</summary>
    internal static void DynamicLinkReceived(string? data) => PlatformManagement.OnDynamicLink(data);
}
