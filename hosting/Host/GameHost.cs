using System.Globalization;
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;
using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Hosting;

/// <summary>
/// The scene object that owns one running match: its netcode loop, its world, its snapshot factory, the provider the
/// bots read the world through and the last input sample handed over by the match view. The engine calls its update
/// once per rendered frame, and that call advances the match; destroying its object disposes the loop and then the
/// world. Made from the host template (<see cref="CreateTemplate"/>) by <see cref="Instantiate"/>; then
/// <see cref="InitLoop"/>, the loop's <c>Configure</c> and <see cref="PostConfigure"/>. Main thread only.
/// </summary>
public sealed class GameHost : GameInstanceBehaviour
{
    /// <summary>Name of the host template.</summary>
    public const string TemplateName = "Types/GameHost";

    /// <summary>Name of the host object of an authority.</summary>
    public const string ServerName = "Server";

    /// <summary>Name of the host object of a client.</summary>
    public const string ClientName = "Client";

    /// <summary>The content URI's query key holding the number of bots.</summary>
    public const string BotCountKey = "botcount";

    private InputSample _lastSetInput;
    private WorldStateProvider? _worldStateProvider;

    /// <summary>The match's snapshot factory; null until <see cref="PostConfigure"/>.</summary>
    public SnapshotFactory? Factory { get; private set; }

    /// <summary>The match's world; null until <see cref="PostConfigure"/> built it.</summary>
    public WorldState? WorldState { get; private set; }

    /// <summary>The map scene the host object lives in.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The match id: a new GUID text on the authority; null on a client.</summary>
    public string? GameId { get; private set; }

    /// <summary>The bots' input-source factory made by <see cref="PostConfigure"/>.</summary>
    internal TolvaneBotInputSourceFactory? BotFactory { get; private set; }

    /// <summary>The last sample handed over by <see cref="SetInput"/>.</summary>
    internal InputSample LastSetInput => _lastSetInput;

    /// <summary>The host template: one object carrying a <see cref="GameHost"/>. Allocates the tree.</summary>
    public static Template CreateTemplate()
    {
        var template = new Template(TemplateName);
        template.Root.AddComponent<GameHost>();
        return template;
    }

    /// <summary>
    /// Called on the template's host: clones the template's object at the origin with identity rotation as a root of
    /// <paramref name="scene"/>, names the clone <paramref name="gameHostName"/> and records the scene. Returns the
    /// clone's host. Allocates the clone.
    /// </summary>
    /// <exception cref="InvalidOperationException">When <paramref name="scene"/> is not loaded.</exception>
    public GameHost Instantiate(string gameHostName, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(gameHostName);
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject clone = SceneObject.Instantiate(SceneObject, Vector3.Zero, Quaternion.Identity, scene);
        clone.Name = gameHostName;
        GameHost host = clone.GetComponent<GameHost>()
            ?? throw new InvalidOperationException("The host template's clone carries no GameHost.");
        host.Scene = scene;
        return host;
    }

    /// <summary>
    /// Makes the netcode loop with a new <see cref="MessageSerializer"/> and <paramref name="logger"/>, ticking
    /// <paramref name="tickRate"/> times a second on a clock that starts at the engine's current time, or
    /// <paramref name="tickPhase"/> of a tick (0 to below 1) before it, which moves where in the frame the loop's ticks
    /// fall without changing their rate. It becomes <see cref="GameInstanceBehaviour.GameInstance"/>; the caller
    /// configures it next.
    /// </summary>
    public GameInstance InitLoop(float tickRate, IKFLogger? logger, float tickPhase = 0f)
    {
        float now = CurrentTime() - (tickPhase / tickRate);
        var instance = new GameInstance(logger, new MessageSerializer());
        instance.SetTickrate(new TimeData(0f, now), tickRate);
        GameInstance = instance;
        return instance;
    }

    /// <summary>
    /// Builds the match once the loop is configured: the snapshot factory; every root of the scene moved by
    /// <paramref name="offset"/> (and the scene's navigation mesh built again there); then the map's scene links (the
    /// first root of the host's scene that carries them, initialised where the map now stands);
    /// the bots' provider and input-source factory; the match id on the authority; the world on the map with its
    /// spawner, taking over the scene-placed instances; the loop post-configured with the world; and the bot
    /// connections asked for by the content URI's "botcount" (a value that is not a whole number is logged as a warning
    /// and starts no bots). Allocates the whole match.
    /// </summary>
    /// <exception cref="InvalidOperationException">Without a loop, outside a loaded scene, or on a map without scene links.</exception>
    public void PostConfigure(IGameSettingsWrapper gameSettingsWrapper, Vector3 offset, IKFLogger? logger, IAnalyticsService analyticsService)
    {
        ArgumentNullException.ThrowIfNull(gameSettingsWrapper);
        ArgumentNullException.ThrowIfNull(analyticsService);
        GameInstance instance = GameInstance ?? throw new InvalidOperationException("PostConfigure needs the loop: call InitLoop first.");
        Scene scene = SceneObject.Scene ?? throw new InvalidOperationException("PostConfigure needs the host object inside the map scene.");
        Factory = new SnapshotFactory();

        // The roots move first: the scene links copy world positions (the death circle's chains of centres), and
        // what they copy must be where this match's map stands.
        for (int i = 0; i < scene.RootCount; i++)
        {
            scene.GetRootObject(i).Transform.Position += offset;
        }

        // The scene's navigation mesh was built where the map was loaded; paths must run where it now stands.
        if (offset != Vector3.Zero)
        {
            SceneNavigation.GetOrCreate(scene).Rebuild();
        }

        SceneLinks? sceneLinks = null;
        for (int i = 0; i < scene.RootCount && sceneLinks is null; i++)
        {
            SceneObject root = scene.GetRootObject(i);
            sceneLinks = root.GetComponent<SceneLinks>();
            sceneLinks?.InitSceneLinks(root);
        }

        if (sceneLinks is null)
        {
            throw new InvalidOperationException("The map scene '" + scene.Name + "' has no SceneLinks on a root object.");
        }

        _worldStateProvider = new WorldStateProvider();
        BotFactory = new TolvaneBotInputSourceFactory(sceneLinks, _worldStateProvider, gameSettingsWrapper.BotSettings);
        if (instance.HasAuthority)
        {
            GameId = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        }

        // The spawner sits below the scene links: spawn points are read in that object's local space.
        ArchetypeCollection spawner = SceneObject.GetComponent<ArchetypeCollection>()
            ?? MatchTemplates.CreateSpawner(sceneLinks.Transform, Runtime?.Templates ?? throw new InvalidOperationException("The host object has no runtime."));
        WorldState = new WorldState(logger, instance, spawner, sceneLinks, gameSettingsWrapper, analyticsService, GameId ?? string.Empty);
        WorldState.ReadSceneData();
        instance.PostConfigure(WorldState, Factory, null);

        string? botCount = QueryExt.GetQueryParameter(instance.ContentUri, BotCountKey);
        if (botCount is null)
        {
            return;
        }

        // The URI comes from outside (a command line, an admin page): a count that is not a number starts no bots
        // rather than failing a match that is otherwise ready.
        if (!int.TryParse(botCount, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
        {
            Log.Warning("[GameHost] The match URI's \"" + BotCountKey + "\" is not a whole number (\"" + botCount + "\"); the match starts without bots.");
            return;
        }

        if (count > 0)
        {
            instance.SetFakeClients(count, BotFactory);
        }
    }

    /// <summary>Keeps <paramref name="inputSample"/> as the sample the next frame folds into the world's local input.</summary>
    public void SetInput(InputSample inputSample) => _lastSetInput = inputSample;

    /// <summary>
    /// The per-frame step: folds the last input sample into the local input (with visuals), lets the bots see the
    /// world, runs the loop's frame and interpolates the scene objects (with visuals). Does nothing before the loop and
    /// the world exist.
    /// </summary>
    protected override void OnUpdate()
    {
        EngineRuntime? runtime = Runtime;
        GameInstance? instance = GameInstance;
        WorldState? world = WorldState;
        if (runtime is null || instance is null || world is null)
        {
            return;
        }

        float deltaTime = runtime.Time.DeltaTime;
        float time = (float)runtime.Time.TimeSinceStart;
        if (instance.HasVisual)
        {
            world.LocalInput.AddLocalInput(_lastSetInput, deltaTime);
        }

        _worldStateProvider?.Update(world);
        var rtm = new TimeData(deltaTime, time);
        instance.RunFrame(rtm);
        if (instance.HasVisual)
        {
            instance.Interpolate(ref rtm);
        }
    }

    /// <summary>Disposes the loop first (it stops using the world), then the world.</summary>
    protected override void OnDestroyed()
    {
        GameInstance? instance = GameInstance;
        GameInstance = null;
        instance?.Dispose();
        WorldState? world = WorldState;
        WorldState = null;
        world?.Dispose();
    }

    private float CurrentTime() => Runtime is EngineRuntime runtime ? (float)runtime.Time.TimeSinceStart : 0f;
}
