using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation;

/// <summary>
/// Creates everything a joining player owns on the authority: the user entity, the hero, its ring of squad anchors
/// and its starting squads, at the next player spawn point of the map. Spawn points are taken in an order shuffled
/// once, starting over after the last. Main thread only.
/// </summary>
public sealed class PlayerBuilder
{
    /// <summary>Template of the user's scene object.</summary>
    public const string UserControllerType = "Types/UserController";

    /// <summary>Template of the hero.</summary>
    public const string CharacterType = "Types/Character";

    /// <summary>Template of a hero's ring of squad anchors.</summary>
    public const string SquadAnchorsType = "Types/SquadAnchors";

    /// <summary>Capture timers every hero carries.</summary>
    public const int PickupTimerCount = 4;

    /// <summary>The name stored for a player without one.</summary>
    public const string NullName = "<null>";

    private readonly SceneLinks _sceneLinks;
    private readonly IGameSettingsWrapper _gameSettingsWrapper;
    private readonly SquadFactory _squadFactory;
    private readonly SpawnPoint[] _spawnPoints;
    private int _spawnCursor = -1;

    /// <summary>Keeps the map, the preset and the world's squad factory and shuffles the map's spawn points once.</summary>
    public PlayerBuilder(SceneLinks sceneLinks, IGameSettingsWrapper gameSettingsWrapper, SquadFactory squadFactory)
    {
        ArgumentNullException.ThrowIfNull(sceneLinks);
        ArgumentNullException.ThrowIfNull(gameSettingsWrapper);
        ArgumentNullException.ThrowIfNull(squadFactory);
        _sceneLinks = sceneLinks;
        _gameSettingsWrapper = gameSettingsWrapper;
        _squadFactory = squadFactory;
        _spawnPoints = sceneLinks.SpawnPoints.Shuffle().ToArray();
    }

    /// <summary>The map whose spawn points the builder uses.</summary>
    public SceneLinks SceneLinks => _sceneLinks;

    /// <summary>
    /// Creates a player and returns its user entity id (0 when the player cannot be built: no spawn point, a missing
    /// template or hero group; what was made by then is destroyed again). <paramref name="userId"/> is ignored: the
    /// name comes from the URI's "name" query value, or a random nickname.
    /// </summary>
    public uint Create(WorldState worldState, Uri? uri, string? userId, SettingsGroup settingsGroup, bool isBot)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        SpawnPoint? spawnPoint = GetNextSpawnPoint();
        if (spawnPoint is null)
        {
            Log.Error("[PlayerBuilder] The map has no spawn point; no player is made.");
            return Entity.Invalid.Id;
        }

        KorframeInstance? userObject = worldState.Instantiate(UserControllerType, Vector3.Zero, Quaternion.Identity, 0);
        if (userObject is null)
        {
            return Fail(worldState, "No user template", Entity.Invalid, Entity.Invalid, Entity.Invalid);
        }

        Entity user = userObject.EntityId;
        if (isBot)
        {
            worldState.GetTable<BotComponent>().AddDefaultComponent(user);
        }

        SetTechnical(worldState, user);

        string? name = QueryExt.GetQueryParameter(uri, "name");
        name = string.IsNullOrEmpty(name) ? NickNameGenerator.GetRandomName() : CutName(name);

        Log.Info("User is connected (" + name + ")");

        Transform spawn = spawnPoint.Transform;
        Vector3 position = spawn.LocalPosition;
        Quaternion rotation = spawn.Rotation;
        KorframeInstance? heroObject = worldState.Instantiate(CharacterType, position, rotation, user.Id);
        KorframeInstance? anchorsObject = worldState.Instantiate(SquadAnchorsType, position, rotation, user.Id);
        Entity hero = heroObject?.EntityId ?? Entity.Invalid;
        Entity anchors = anchorsObject?.EntityId ?? Entity.Invalid;
        CharacterBehaviour? character = worldState.GetEngineComponent<CharacterBehaviour>(hero);
        SquadAnchorsBehaviour? ring = worldState.GetEngineComponent<SquadAnchorsBehaviour>(anchors);
        InputCapture? input = character?.InputCapture;
        if (character is null || ring is null || input is null)
        {
            return Fail(worldState, "The hero or anchor template lacks its components", user, hero, anchors);
        }

        SetOwner(worldState, hero, user.Id);
        SetName(worldState, hero, name);

        HeroSettings? heroSettings = _gameSettingsWrapper.PlayerSettingsWrapper.GetRandomHeroSettings(settingsGroup);
        if (heroSettings is null)
        {
            return Fail(worldState, "No hero type for group " + settingsGroup, user, hero, anchors);
        }

        SetHealth(worldState, hero, heroSettings.MaxHp);
        SetMana(worldState, hero, heroSettings.MaxMana, heroSettings.StartMana);
        character.Initialize(heroSettings, settingsGroup, ring);
        input.Controller = user.Id;
        AddSlots(worldState, character, user.Id, heroSettings.StartSquadsCount, heroSettings.StartSquadsHp, settingsGroup);

        worldState.GetTable<AliveComponent>().AddDefaultComponent(hero);
        worldState.GetTable<DeathCircleTargetComponent>().AddComponent(hero, new DeathCircleTargetComponent { InDeathCircle = true });
        worldState.GetTable<MissionAttemptComponent>().AddDefaultComponent(hero);
        worldState.GetTable<PickupTimers>().AddComponent(hero, new PickupTimers
        {
            PickupTick = new uint[PickupTimerCount],
            TimerTargets = new uint[PickupTimerCount],
        });
        worldState.GetTable<LevelComponent>().AddComponent(hero, new LevelComponent { Level = heroSettings.StartLevel });
        // A hero drops one crown when it falls: its object is made now, while the hero joins, not in the tick it falls.
        worldState.Reserve(CrownSpawnSystem.CrownType, 1);
        return user.Id;
    }

    /// <summary>The next spawn point of the shuffled order, starting over after the last; null when the map has none.</summary>
    public SpawnPoint? GetNextSpawnPoint()
    {
        if (_spawnPoints.Length == 0)
        {
            return null;
        }

        _spawnCursor++;
        if (_spawnCursor >= _spawnPoints.Length)
        {
            _spawnCursor = 0;
        }

        return _spawnPoints[_spawnCursor];
    }

    /// <summary>Adds the kill counter (0) to a user entity.</summary>
    public static void SetTechnical(WorldState worldState, Entity user) =>
        worldState.GetTable<KillCounterComponent>().AddDefaultComponent(user);

    /// <summary>Adds <see cref="OwnerComponent"/> {<paramref name="owner"/>} to an entity.</summary>
    public static void SetOwner(WorldState worldState, Entity entity, uint owner) =>
        worldState.GetTable<OwnerComponent>().AddComponent(entity, new OwnerComponent { EntityId = owner });

    /// <summary>Adds the hero's name, "&lt;null&gt;" for a missing or empty one.</summary>
    public static void SetName(WorldState worldState, Entity hero, string? userName) =>
        worldState.GetTable<NameComponent>().AddComponent(hero, new NameComponent { Name = string.IsNullOrEmpty(userName) ? NullName : userName });

    /// <summary>Adds full health of <paramref name="maxHp"/>.</summary>
    public static void SetHealth(WorldState worldState, Entity entity, float maxHp) =>
        worldState.GetTable<HealthComponent>().AddComponent(entity, new HealthComponent { Hp = maxHp, MaxHp = maxHp });

    /// <summary>Adds mana, with the next regeneration step due now.</summary>
    public static void SetMana(WorldState worldState, Entity entity, float maxMana, float startMana) =>
        worldState.GetTable<ManaComponent>().AddComponent(entity, new ManaComponent { Mana = startMana, MaxMana = maxMana, RegenNextTime = worldState.ServerTime });

    /// <summary>
    /// Gives the hero one free slot (<see cref="Entity.Invalid"/>) per anchor of its ring, then fills slot i, for i
    /// below both <paramref name="startSquadsCount"/> and the anchor count, with a squad of a type drawn for that slot
    /// from <paramref name="settingsGroup"/> at <paramref name="startSquadsHpPercent"/> of its health. A squad that
    /// cannot be placed leaves its slot empty.
    /// </summary>
    public void AddSlots(WorldState worldState, CharacterBehaviour characterBehaviour, uint owner, int startSquadsCount, float startSquadsHpPercent, SettingsGroup settingsGroup)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(characterBehaviour);
        Transform[] anchors = characterBehaviour.SquadAnchorsBehaviour?.SquadAnchors ?? Array.Empty<Transform>();
        worldState.GetTable<Slots>().AddComponent(characterBehaviour.EntityId, new Slots { SlotSquadAssociation = new uint[anchors.Length] });
        SquadSettingsWrapper squadSettings = _gameSettingsWrapper.SquadSettingsWrapper;
        for (int i = 0; i < startSquadsCount && i < anchors.Length; i++)
        {
            SquadTypeSettings? type = squadSettings.GetRandomSquadSettings(settingsGroup);
            if (type is null)
            {
                continue;
            }

            _squadFactory.CreateCharacterSquad(worldState, characterBehaviour, anchors[i], type.Id, owner, (uint)i, startSquadsHpPercent);
        }
    }

    /// <summary>
    /// A player's own name cut to <see cref="NickNameGenerator.MaxNameLength"/> characters, as the profile allows, so
    /// that no URI can hand the snapshots a name they cannot carry; a cut never splits a surrogate pair.
    /// </summary>
    internal static string CutName(string name)
    {
        int max = NickNameGenerator.MaxNameLength;
        if (name.Length <= max)
        {
            return name;
        }

        int length = char.IsHighSurrogate(name[max - 1]) ? max - 1 : max;
        return name[..length];
    }

    private static uint Fail(WorldState worldState, string reason, Entity user, Entity hero, Entity anchors)
    {
        Log.Error("[PlayerBuilder] " + reason + "; no player is made.");
        // Destruction only marks: rows and objects go at the end of the next tick.
        if (anchors.IsValid) worldState.DestroyEntity(anchors);
        if (hero.IsValid) worldState.DestroyEntity(hero);
        if (user.IsValid) worldState.DestroyEntity(user);
        return Entity.Invalid.Id;
    }
}
