namespace Korframe.Net;

/// <summary>
/// Turns a match URI into a <see cref="TravelResult"/>: a file URI becomes a demo replay, a URI without host a local
/// authority (port from the query key "listen", −1 without it), a URI with host a client connected to that authority.
/// Every failure completes <see cref="Travel"/> with a <see cref="TravelException"/>, after disposing what was made on
/// the way. Continues on the caller's synchronisation context.
/// </summary>
public sealed class TravelManager
{
    private readonly System.Uri _baseUri;

    /// <summary>A manager resolving against "korframe:/".</summary>
    public TravelManager()
    {
        _baseUri = new System.Uri("korframe:/");
    }

    /// <summary>Receives the funnel steps of the next client; handed over to that client.</summary>
    public ConnectionFunnelCallback? FunnelCallback { get; set; }

    /// <summary>When set, a URI whose scheme does not start with it is refused.</summary>
    public string? AllowedScheme { get; set; }

    /// <summary>When set, a file URI whose extension does not start with it is refused.</summary>
    public string? ReplayExtension { get; set; }

    /// <summary>How a client connects; copied from the launch settings before travel.</summary>
    public ConnectionParams ConnectionParams { get; set; }

    /// <summary>Where clients' sockets come from (tests).</summary>
    internal TransportOptions Transport { get; set; } = TransportOptions.Default;

    /// <summary>Resolves <paramref name="uri"/>; see the type's remarks for the forms and failures.</summary>
    public async Task<TravelResult> Travel(string uri)
    {
        System.Uri target;
        try
        {
            target = new System.Uri(_baseUri, uri);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentNullException)
        {
            throw new TravelException("Can't parse Uri", e);
        }

        if (string.IsNullOrEmpty(target.Host) && target.IsFile)
        {
            return OpenDemo(target);
        }

        if (AllowedScheme is not null && !target.Scheme.StartsWith(AllowedScheme, StringComparison.Ordinal))
        {
            throw new TravelException(string.Format("Scheme {0} is not supported", target.Scheme));
        }

        if (string.IsNullOrEmpty(target.Host))
        {
            int port = -1;
            string? listen = QueryExt.GetQueryParameter(target, "listen");
            if (listen is not null && !int.TryParse(listen, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out port))
            {
                throw new TravelException(string.Format("?listen port [{0}] is not a number", listen));
            }

            return new TravelResult(target, port, ConnectionParams.ServiceName);
        }

        FunnelCallback?.Invoke(ConnectionEvent.ConnectionInitiated);
        UpstreamClient client;
        try
        {
            client = new UpstreamClient(ConnectionEvent.ConnectionInitiated)
            {
                FunnelCallback = FunnelCallback,
                Transport = Transport,
            };
            FunnelCallback = null;
        }
        catch (Exception e)
        {
            throw new TravelException("Can't create client", e);
        }

        try
        {
            await client.ConnectAsync(target, ConnectionParams);
        }
        catch (Exception e)
        {
            client.Dispose();
            throw new TravelException("Connection failed: " + e.Message, e);
        }

        return new TravelResult(client, Resolve(target, client.ContentUri));
    }

    private TravelResult OpenDemo(System.Uri target)
    {
        string path = target.LocalPath;
        if (ReplayExtension is not null)
        {
            string extension = Path.GetExtension(path);
            if (!extension.StartsWith(ReplayExtension, StringComparison.Ordinal))
            {
                throw new TravelException(string.Format("Extension {0} is not a valid file", extension));
            }
        }

        DemoPlayer? player = null;
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            try
            {
                player = new DemoPlayer(stream);
            }
            catch
            {
                stream.Dispose();
                throw;
            }

            player.RequestUri = target;
            player.Rewind();
            System.Uri? content = Resolve(target, player.ContentUri);
            return new TravelResult(player, content);
        }
        catch (Exception e)
        {
            player?.Dispose();
            throw new TravelException("Can't open demo file", e);
        }
    }

    private static System.Uri? Resolve(System.Uri target, string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            return target;
        }

        return System.Uri.TryCreate(target, content, out System.Uri? resolved) ? resolved : null;
    }
}
