using System.Collections;
using System.Collections.ObjectModel;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Hosting.Server;

/// <summary>
/// The matches of a dedicated server: listening matches without a local player or bots, kept by string id in the
/// order they were made, each in its own copy of its map scene. Creation is asynchronous (<see cref="CreateWorld"/>
/// returns at once and the match is listed when it is ready); termination is immediate. Main thread only.
/// </summary>
/// <remarks>
/// Placement: every server match stands where its map was authored (<see cref="MatchOffset"/>, the origin). Matches
/// are kept apart by their scenes, not by distance: each scene has its own physics scene and navigation mesh, and a
/// world binds only the objects of its own scene. So no live match can overlap another whatever the order of
/// creations and terminations, every position of every match is one its map already holds (the shipped maps keep
/// theirs inside the range the snapshot encoding carries), and a client that joins, whose own copy of the map stands
/// at the origin, sees the authority's positions on its map.
/// </remarks>
public class Multiverse : IMultiverse
{
    /// <summary>The URI of a dedicated-server match; {0} is the UDP port.</summary>
    public const string ListenUriFormat = "korframe:l?listen={0}";

    /// <summary>Where every server match's map stands (see the type's remarks).</summary>
    public static readonly Vector3 MatchOffset = Vector3.Zero;

    private readonly GameFactory _gameFactory;
    private readonly OrderedDictionary<string, GameHostWrapper> _gameHostWrappers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PendingCreation> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _finished = new();
    private StandingMatch? _standing;
    private bool _standingDue;

    /// <summary>An empty multiverse whose matches <paramref name="gameFactory"/> makes.</summary>
    public Multiverse(GameFactory gameFactory)
    {
        ArgumentNullException.ThrowIfNull(gameFactory);
        _gameFactory = gameFactory;
        Instances = new ReadOnlyDictionary<string, GameHostWrapper>(_gameHostWrappers);
    }

    /// <summary>
    /// Creations started so far (refused ones excluded, failed ones included); counted when a creation starts, so that
    /// ids taken from it stay distinct while creations overlap.
    /// </summary>
    public int CreationsCount { get; set; }

    /// <summary>A read-only view of the live matches by id, in the order they were added.</summary>
    public IReadOnlyDictionary<string, GameHostWrapper> Instances { get; }

    /// <summary>The number of live matches.</summary>
    public int Count => _gameHostWrappers.Count;

    /// <summary>The number of creations still running.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The scene loader of the factory, which knows the shipped scenes.</summary>
    public SceneLoader SceneLoader => _gameFactory.SceneLoader;

    /// <summary>Whether <paramref name="id"/> names a live match or one being created.</summary>
    public bool IsTaken(string id) => _gameHostWrappers.ContainsKey(id) || _pending.ContainsKey(id);

    /// <summary>
    /// Why a match on <paramref name="scene"/> at UDP <paramref name="port"/> would be refused, or null when it would
    /// not: the scene must ship with the application; the port must be 0 (the system picks one) or 1 to 65535, used by
    /// no live match or running creation, and free to bind on this machine. Allocates the text.
    /// </summary>
    public string? CheckCreation(string? scene, int port)
    {
        if (!SceneLoader.IsKnownScene(scene))
        {
            return "Unknown scene '" + scene + "'.";
        }

        if (port is < 0 or > IPEndPoint.MaxPort)
        {
            return "Invalid port " + port.ToString(CultureInfo.InvariantCulture) + ": a port is 0 (any free port) or 1 to 65535.";
        }

        if (port == 0)
        {
            return null;
        }

        foreach (KeyValuePair<string, GameHostWrapper> entry in _gameHostWrappers)
        {
            if (entry.Value.GameInstance?.HostUri?.Port == port)
            {
                return "Port " + port.ToString(CultureInfo.InvariantCulture) + " is used by match '" + entry.Key + "'.";
            }
        }

        foreach (KeyValuePair<string, PendingCreation> entry in _pending)
        {
            if (entry.Value.Port == port)
            {
                return "Port " + port.ToString(CultureInfo.InvariantCulture) + " is taken by match '" + entry.Key + "', which is being created.";
            }
        }

        return IsUdpPortFree(port) ? null : "Port " + port.ToString(CultureInfo.InvariantCulture) + " is in use on this machine.";
    }

    /// <summary>
    /// Starts creating the listening match <paramref name="id"/> on <paramref name="scene"/> at UDP
    /// <paramref name="port"/> and returns at once; the match is listed when it is ready. An id that is live or being
    /// created is left alone (logged). A failed creation (logged by the factory) lists nothing.
    /// </summary>
    /// <exception cref="ArgumentException">An empty id, or a scene or port that <see cref="CheckCreation"/> refuses; nothing is started.</exception>
    public virtual void CreateWorld(string id, string scene, int port)
    {
        if (string.IsNullOrEmpty(id))
        {
            throw new ArgumentException("A match needs a non-empty id.", nameof(id));
        }

        if (IsTaken(id))
        {
            Log.Warning("[Multiverse] Match '" + id + "' already exists; nothing was created.");
            return;
        }

        string? refusal = CheckCreation(scene, port);
        if (refusal is not null)
        {
            throw new ArgumentException(refusal);
        }

        CreationsCount++;
        var pending = new PendingCreation(port);
        _pending.Add(id, pending);
        _ = CreateAsync(id, scene, port, pending);
    }

    /// <summary>
    /// Ends match <paramref name="id"/> at once (its loop and world are disposed, its scene starts unloading). A match
    /// still being created is ended as soon as it is made. An unknown id does nothing.
    /// </summary>
    public virtual void TerminateWorld(string id)
    {
        if (id is null)
        {
            return;
        }

        if (_gameHostWrappers.Remove(id, out GameHostWrapper? wrapper))
        {
            wrapper.Dispose();
            Log.Info("[Multiverse] Match '" + id + "' was terminated.");
        }
        else if (_pending.TryGetValue(id, out PendingCreation? pending))
        {
            pending.Cancelled = true;
        }
    }

    /// <summary>
    /// Names the match the server always offers: whenever match <paramref name="id"/> ends because it finished
    /// (<see cref="Update"/>), it is made again under the same id on <paramref name="scene"/> at UDP
    /// <paramref name="port"/>. A match ended through <see cref="TerminateWorld"/> is not made again.
    /// </summary>
    public void KeepOffering(string id, string scene, int port)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        _standing = new StandingMatch(id, scene, port);
    }

    /// <summary>
    /// Once per frame: ends every live match whose death circle has closed, as <see cref="TerminateWorld"/> would (a
    /// player who joined it now would only die; its port and id are freed and it leaves the list), and makes the
    /// match named by <see cref="KeepOffering"/> again when it was one of them. A re-creation the multiverse refuses
    /// (its port still held elsewhere) is tried again on the next frames, logged once. Allocates nothing while no
    /// match ends.
    /// </summary>
    public void Update()
    {
        foreach (KeyValuePair<string, GameHostWrapper> entry in _gameHostWrappers)
        {
            if (entry.Value.WorldState is WorldState world && HasClosedDeathCircle(world))
            {
                _finished.Add(entry.Key);
            }
        }

        foreach (string id in _finished)
        {
            Log.Info("[Multiverse] Match '" + id + "' is over: its death circle has closed.");
            TerminateWorld(id);
            _standingDue |= _standing is not null && id == _standing.Id;
        }

        _finished.Clear();
        if (_standingDue)
        {
            OfferStandingMatch();
        }
    }

    /// <summary>
    /// Whether the match of <paramref name="world"/> is over for anyone who would join it: its death circle has
    /// finished shrinking in its last phase, and that phase shrinks it to nothing, so nowhere on the map is safe. A
    /// last phase that leaves a safe circle never closes it.
    /// </summary>
    public static bool HasClosedDeathCircle(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ITable<DeathCircleComponent> circles = world.GetTable<DeathCircleComponent>();
        if (circles.Count == 0)
        {
            return false;
        }

        Entity circle = circles.EntityAt(0);
        int index = circles.ComponentAt(0).Index;
        DeathCircleSettingsWrapper phases = world.GameSettingsWrapper.DeathCircleSettingsWrapper;
        return !world.GetTable<DeathCircleConstrictionComponent>().HasComponent(circle)
            && !phases.HasDeathCirclesSettings(index + 1)
            && phases.TryGetDeathCircleSettings(index, out DeathCircleData? last)
            && last.RadiusMin <= 0f;
    }

    /// <summary>Ends every live match in order, and every creation still running as soon as it is made.</summary>
    public void TerminateAll()
    {
        foreach (KeyValuePair<string, GameHostWrapper> entry in _gameHostWrappers)
        {
            entry.Value.Dispose();
        }

        _gameHostWrappers.Clear();
        foreach (KeyValuePair<string, PendingCreation> entry in _pending)
        {
            entry.Value.Cancelled = true;
        }
    }

    /// <summary>The (id, game instance) pairs of the live matches in order. Allocates the enumerator.</summary>
    public IEnumerator<KeyValuePair<string, GameInstance?>> GetEnumerator()
    {
        foreach (KeyValuePair<string, GameHostWrapper> entry in _gameHostWrappers)
        {
            yield return new KeyValuePair<string, GameInstance?>(entry.Key, entry.Value.GameInstance);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static bool IsUdpPortFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Any, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private async Task CreateAsync(string id, string scene, int port, PendingCreation pending)
    {
        GameHostWrapper? wrapper = null;
        try
        {
            string uri = string.Format(CultureInfo.InvariantCulture, ListenUriFormat, port);
            wrapper = await _gameFactory.CreateGameHost(uri, scene, MatchOffset);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            _pending.Remove(id);
        }

        if (wrapper is null)
        {
            Log.Error("[Multiverse] Match '" + id + "' on scene '" + scene + "' could not be created.");
            return;
        }

        if (pending.Cancelled)
        {
            wrapper.Dispose();
            Log.Info("[Multiverse] Match '" + id + "' was terminated while it was being created.");
            return;
        }

        _gameHostWrappers.Add(id, wrapper);
        Log.Info("[Multiverse] Match '" + id + "' runs on scene '" + scene + "' at " + wrapper.GameInstance?.HostUri + ".");
    }

    private void OfferStandingMatch()
    {
        StandingMatch standing = _standing!;
        if (IsTaken(standing.Id))
        {
            _standingDue = false;
            return;
        }

        try
        {
            CreateWorld(standing.Id, standing.Scene, standing.Port);
            _standingDue = false;
            standing.Refused = false;
        }
        catch (ArgumentException e)
        {
            if (!standing.Refused)
            {
                Log.Warning("[Multiverse] Match '" + standing.Id + "' cannot be made again yet: " + e.Message);
                standing.Refused = true;
            }
        }
    }

    /// <summary>The match the server always offers.</summary>
    private sealed record StandingMatch(string Id, string Scene, int Port)
    {
        public bool Refused { get; set; }
    }

    /// <summary>A creation that has started and not yet finished.</summary>
    private sealed class PendingCreation
    {
        public PendingCreation(int port) => Port = port;

        public int Port { get; }

        public bool Cancelled { get; set; }
    }
}
