using Tolvane.Simulation.Shell;

namespace Tolvane.Client;

/// <summary>Hero visual records by hero type id, with the hero database's bar and height values. Read-only.</summary>
public sealed class HeroVisualSettingProvider
{
    private readonly CollectionProvider<HeroDb.HeroVisualSettings> _settings;
    private readonly HeroDb _db;

    /// <summary>Indexes <paramref name="db"/>'s records; a repeated id is refused.</summary>
    public HeroVisualSettingProvider(HeroDb db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _db = db;
        _settings = new CollectionProvider<HeroDb.HeroVisualSettings>(db.Heroes);
    }

    /// <summary>Height above a hero at which its HUD bar is anchored.</summary>
    public float HealthBarYOffset => _db.HealthBarYOffset;

    /// <summary>Vertical distance from a hero's simulated position down to its visual.</summary>
    public float HalfHeightCharacter => _db.HalfHeightCharacter;

    /// <summary>The record of hero type <paramref name="id"/>, or null (logged) when there is none.</summary>
    public HeroDb.HeroVisualSettings? GetSettings(uint id) => _settings.GetSettings(id);
}
