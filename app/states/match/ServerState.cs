using System.Globalization;
using Tolvane.Hosting;
using Tolvane.Hosting.Server;

namespace Tolvane.App.States;

/// <summary>
/// The dedicated server: the admin HTTP server over the multiverse, and the first match ("0" on "TestScene",
/// UDP 2345). Further matches come and go through the admin pages and the JSON API. Never names a successor.
/// </summary>
public sealed class ServerState : ControllerStateBase
{
    /// <summary>The scene of the first match.</summary>
    public const string FirstScene = "TestScene";

    /// <summary>The UDP port of the first match.</summary>
    public const int FirstPort = 2345;

    private readonly Multiverse _multiverse;
    private readonly HttpServer _httpServer;

    public ServerState(ApplicationStateFactory applicationStateFactory, GameFactory gameFactory, AutoServerSettings? httpSettings = null)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(gameFactory);
        _multiverse = new Multiverse(gameFactory);
        _httpServer = new HttpServer(_multiverse, httpSettings);
    }

    /// <summary>The server's matches.</summary>
    public Multiverse Multiverse => _multiverse;

    /// <summary>The admin HTTP server.</summary>
    public HttpServer HttpServer => _httpServer;

    public override void Initialize()
    {
        _httpServer.Multiverse = _multiverse;
        _httpServer.Init();
        _multiverse.CreateWorld(_multiverse.CreationsCount.ToString(CultureInfo.InvariantCulture), FirstScene, FirstPort);
    }

    public override void Update(float deltaTime) => _httpServer.Update();

    public override void Dispose()
    {
        _httpServer.Terminate();
        _multiverse.TerminateAll();
    }
}
