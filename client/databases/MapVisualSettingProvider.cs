namespace Tolvane.Client;

/// <summary>The map names of the map database.</summary>
public sealed class MapVisualSettingProvider
{
    private readonly MapDb _db;

    /// <summary>Keeps <paramref name="db"/>.</summary>
    public MapVisualSettingProvider(MapDb db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _db = db;
    }

    /// <summary>A new list of the map names in database order on each read; callers may change it freely.</summary>
    public List<string> Maps => new(_db.Maps);
}
