using System.Globalization;
using Tolvane.Engine;
using Tolvane.Hosting;
using Tolvane.Hosting.Server;

namespace Tolvane.App.States;

/// <summary>
/// The dedicated server: the admin HTTP server over the multiverse, and the first match ("0" on "TestScene",
/// UDP 2345), made again whenever it finishes. Further matches come and go through the admin pages and the JSON API;
/// a finished one is ended. Never names a successor.
/// </summary>
public sealed class ServerState : ControllerStateBase
{
    /// <summary>The scene of the first match.</summary>
    public const string FirstScene = "TestScene";

    /// <summary>The UDP port of the first match.</summary>
    public const int FirstPort = 2345;

    private readonly Multiverse _multiverse;
    private readonly HttpServer _httpServer;
    private readonly System.Net.IPAddress _httpAddress;

    public ServerState(ApplicationStateFactory applicationStateFactory, GameFactory gameFactory, AutoServerSettings? httpSettings = null, int httpPort = HttpResponder.DefaultPort)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(gameFactory);
        _multiverse = new Multiverse(gameFactory);
        _httpServer = new HttpServer(_multiverse, httpSettings) { Port = httpPort };
        _httpAddress = (httpSettings ?? new AutoServerSettings()).BindAddress;
    }

    /// <summary>The server's matches.</summary>
    public Multiverse Multiverse => _multiverse;

    /// <summary>The admin HTTP server.</summary>
    public HttpServer HttpServer => _httpServer;

    public override void Initialize()
    {
        _httpServer.Multiverse = _multiverse;
        _httpServer.Init();
        var endPoint = new System.Net.IPEndPoint(_httpAddress, _httpServer.Port);
        if (_httpServer.Server!.Port == 0)
        {
            Log.Error("[ServerState] The admin HTTP server cannot listen on " + endPoint + ": the port is taken or the address is not this machine's.");
        }
        else
        {
            Log.Info("[ServerState] Admin HTTP on http://" + endPoint + "/");
        }

        string id = _multiverse.CreationsCount.ToString(CultureInfo.InvariantCulture);
        _multiverse.CreateWorld(id, FirstScene, FirstPort);

        // A finished match is ended; this one is made again, so that the server always offers a match to join.
        _multiverse.KeepOffering(id, FirstScene, FirstPort);
    }

    public override void Update(float deltaTime)
    {
        _httpServer.Update();
        _multiverse.Update();
    }

    public override void Dispose()
    {
        _httpServer.Terminate();
        _multiverse.TerminateAll();
    }
}
