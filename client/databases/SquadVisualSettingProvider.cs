using Tolvane.Simulation.Shell;

namespace Tolvane.Client;

/// <summary>Squad visual records by squad type id, with the squad database's shared values. Read-only.</summary>
public sealed class SquadVisualSettingProvider
{
    private readonly CollectionProvider<SquadDb.SquadVisualSettings> _settings;
    private readonly SquadDb _db;

    /// <summary>Indexes <paramref name="db"/>'s records; a repeated id is refused.</summary>
    public SquadVisualSettingProvider(SquadDb db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _db = db;
        _settings = new CollectionProvider<SquadDb.SquadVisualSettings>(db.Squads);
    }

    /// <summary>Template id of the visual shared by all squads.</summary>
    public string SquadPrefabName => _db.PrefabName;

    /// <summary>Height above a squad at which its HUD bar is anchored.</summary>
    public float HealthBarYOffset => _db.HealthBarYOffset;

    /// <summary>Vertical distance from a squad's simulated position down to its visual.</summary>
    public float HalfHeightSquad => _db.HalfHeightSquad;

    /// <summary>The record of squad type <paramref name="id"/>, or null (logged) when there is none.</summary>
    public SquadDb.SquadVisualSettings? GetSettings(uint id) => _settings.GetSettings(id);

    /// <summary>Every record by id, in database order.</summary>
    public IReadOnlyDictionary<uint, SquadDb.SquadVisualSettings> GetAllSettings() => _settings.SettingsById;
}
