using System.Globalization;
using System.Text;
using System.Text.Json;
using Korframe.Net;

namespace Tolvane.Hosting.Server;

/// <summary>
/// The JSON API of a dedicated server over its <see cref="AutoServer"/>: "/stats" (every match), "/api/inst/{h}" (one
/// match with its players, by the hash "h" that "/stats" gives), "/api/inst_start" and "/api/inst_kill" (start and end
/// a match from a JSON body; refused to pages of other sites). Every route is asynchronous: it runs on the main thread in <see cref="Update"/>, so it
/// reads and changes the multiverse without locks. Order of use: construct, set <see cref="Multiverse"/>,
/// <see cref="Init"/>, <see cref="Update"/> every frame, <see cref="Terminate"/> before the matches end. Main thread.
/// </summary>
public class HttpResponder
{
    /// <summary>The server's name; the listener thread is "AutoServer GameServerHttp".</summary>
    public const string ServerName = "GameServerHttp";

    /// <summary>The TCP port a dedicated server listens on unless told otherwise.</summary>
    public const int DefaultPort = 14180;

    private static readonly JsonWriterOptions JsonOptions = new() { Indented = true };

    private readonly AutoServerSettings? _settings;
    private readonly string? _docRoot = null;
    private AutoServer? _server;

    /// <summary>A responder for <see cref="DefaultPort"/> with the server's default limits (loopback only).</summary>
    public HttpResponder()
        : this(null)
    {
    }

    /// <summary>A responder for <see cref="DefaultPort"/> whose server uses <paramref name="settings"/> (null: defaults).</summary>
    public HttpResponder(AutoServerSettings? settings)
    {
        _settings = settings;
        Port = DefaultPort;
    }

    /// <summary>The TCP port to listen on (0: one the system picks).</summary>
    public int Port { get; set; }

    /// <summary>The matches reported and controlled; set by the owner before <see cref="Init"/>.</summary>
    public IMultiverse? Multiverse { get; set; }

    /// <summary>The HTTP server once <see cref="Init"/> made it; its <see cref="AutoServer.Port"/> is 0 when the port could not be bound.</summary>
    public AutoServer? Server => _server;

    /// <summary>The 32-bit hash "h" of a host URI: FNV-1a over its text, the same in every process; 0 for none.</summary>
    public static int HostUriHash(System.Uri? hostUri)
    {
        if (hostUri is null)
        {
            return 0;
        }

        uint hash = 2166136261;
        foreach (char c in hostUri.ToString())
        {
            hash = (hash ^ c) * 16777619;
        }

        return unchecked((int)hash);
    }

    /// <summary>Makes the server with its routes on first use, then starts it on <see cref="Port"/> (a port that cannot be bound leaves it not listening).</summary>
    public void Init()
    {
        if (_server is null)
        {
            InitServer();
        }

        if (_server!.Port == 0)
        {
            _server.Start([Port]);
        }
    }

    /// <summary>Runs the requests queued since the last call; once per frame.</summary>
    public virtual void Update() => _server?.HandleRequestSynchronously();

    /// <summary>Stops and forgets the server.</summary>
    public virtual void Terminate()
    {
        if (_server is not null)
        {
            _server.Stop();
            _server = null;
        }
    }

    /// <summary>Makes the server and its API routes, in order: "/stats", "/api/inst/*", "/api/inst_start", "/api/inst_kill".</summary>
    protected virtual void InitServer()
    {
        _server = new AutoServer(ServerName, _settings) { DocRoot = _docRoot };
        _server.AddHandler("/stats", ReqServerStatus);
        _server.AddHandler("/api/inst/*", ReqInstance);
        _server.AddHandler("/api/inst_start", StartInstance, changesState: true);
        _server.AddHandler("/api/inst_kill", KillInstance, changesState: true);
    }

    /// <summary>The multiverse, or a failure when the owner set none.</summary>
    protected IMultiverse RequireMultiverse() =>
        Multiverse ?? throw new InvalidOperationException("The HTTP responder has no multiverse.");

    /// <summary>Reads a text property of a JSON object body; a body that is not a JSON object is refused with 400.</summary>
    private static string? ReadText(string body, string property)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new HttpStatusException(400, "The body must be a JSON object.");
            }

            return document.RootElement.TryGetProperty(property, out JsonElement value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException e)
        {
            throw new HttpStatusException(400, "The body is not JSON: " + e.Message);
        }
    }

    private static void WriteInstance(Utf8JsonWriter writer, string id, GameInstance? instance)
    {
        writer.WriteString("name", id);
        if (instance is null)
        {
            writer.WriteBoolean("ready", false);
            return;
        }

        System.Uri? content = instance.ContentUri;
        writer.WriteString("at", instance.HostUri?.ToString() ?? string.Empty);
        writer.WriteString("content", content is null ? string.Empty : content.IsAbsoluteUri ? content.PathAndQuery : content.OriginalString);
        writer.WriteBoolean("ready", instance.IsReady);
        writer.WriteNumber("clients", instance.GetConnectionsCount());
        writer.WriteNumber("uptime", instance.Uptime);
        writer.WriteNumber("h", HostUriHash(instance.HostUri));
    }

    private static string Written(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, JsonOptions))
        {
            write(writer);
        }

        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private string ReqServerStatus(string path, string body)
    {
        IMultiverse multiverse = RequireMultiverse();
        return Written(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("instances");
            foreach (KeyValuePair<string, GameInstance?> entry in multiverse)
            {
                writer.WriteStartObject();
                WriteInstance(writer, entry.Key, entry.Value);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    private string ReqInstance(string path, string body)
    {
        IMultiverse multiverse = RequireMultiverse();
        string key = path[(path.LastIndexOf('/') + 1)..];
        if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int hash))
        {
            return "{}";
        }

        foreach (KeyValuePair<string, GameInstance?> entry in multiverse)
        {
            GameInstance? instance = entry.Value;
            if (instance?.HostUri is null || HostUriHash(instance.HostUri) != hash)
            {
                continue;
            }

            return Written(writer =>
            {
                writer.WriteStartObject();
                WriteInstance(writer, entry.Key, instance);
                writer.WriteStartArray("players");
                IReadOnlyList<ClientConnection> connections = instance.GetConnections();
                for (int i = 0; i < connections.Count; i++)
                {
                    ClientConnection connection = connections[i];
                    writer.WriteStartObject();
                    writer.WriteBoolean("ready", connection.ClientReady);
                    writer.WriteNumber("num", connection.ClientController);
                    writer.WriteString("id", connection.ClientId ?? string.Empty);
                    writer.WriteString("req", connection.RequestedUri?.ToString());
                    writer.WriteString("src", connection.GetStats().SourceAddress);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            });
        }

        return "{}";
    }

    private string StartInstance(string path, string body)
    {
        IMultiverse multiverse = RequireMultiverse();
        string? scene = ReadText(body, "scene");
        string? name = ReadText(body, "name");
        if (string.IsNullOrEmpty(scene))
        {
            throw new InvalidOperationException("Invalid scene " + scene);
        }

        Create(multiverse, name ?? string.Empty, scene, 0);
        return string.Empty;
    }

    private string KillInstance(string path, string body)
    {
        IMultiverse multiverse = RequireMultiverse();
        string? name = ReadText(body, "name");
        if (string.IsNullOrEmpty(name))
        {
            throw new InvalidOperationException("Invalid scene " + name);
        }

        multiverse.TerminateWorld(name);
        return string.Empty;
    }

    /// <summary>
    /// Starts a creation; a scene, port or id the multiverse refuses is answered 400 with its reason, and an id that is
    /// live or being created 409, since nothing would be created.
    /// </summary>
    protected static void Create(IMultiverse multiverse, string id, string scene, int port)
    {
        if (!string.IsNullOrEmpty(id) && multiverse.IsTaken(id))
        {
            throw new HttpStatusException(409, "Match '" + id + "' already exists; nothing was created.");
        }

        try
        {
            multiverse.CreateWorld(id, scene, port);
        }
        catch (ArgumentException e)
        {
            throw new HttpStatusException(400, e.Message);
        }
    }
}
