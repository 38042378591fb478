namespace Tolvane.Client;

/// <summary>The visual databases and the providers built over them, once, at start-up. Read-only afterwards.</summary>
public sealed class GameDbProvider
{
    /// <summary>Builds the window view-model, map, hero and squad providers over <paramref name="gameDb"/>, in that order.</summary>
    public GameDbProvider(GameDb gameDb)
    {
        ArgumentNullException.ThrowIfNull(gameDb);
        GameDb = gameDb;
        WindowViewModelProvider = new WindowViewModelProvider(gameDb.WindowViewModelDb);
        MapVisualSettingProvider = new MapVisualSettingProvider(gameDb.MapDb);
        HeroVisualSettingProvider = new HeroVisualSettingProvider(gameDb.HeroDb);
        SquadVisualSettingProvider = new SquadVisualSettingProvider(gameDb.SquadDb);
    }

    /// <summary>The databases.</summary>
    public GameDb GameDb { get; }

    /// <summary>Window view models by window id.</summary>
    public WindowViewModelProvider WindowViewModelProvider { get; }

    /// <summary>Map names.</summary>
    public MapVisualSettingProvider MapVisualSettingProvider { get; }

    /// <summary>Hero visuals by hero type.</summary>
    public HeroVisualSettingProvider HeroVisualSettingProvider { get; }

    /// <summary>Squad visuals by squad type.</summary>
    public SquadVisualSettingProvider SquadVisualSettingProvider { get; }

    /// <summary>The side colours.</summary>
    public ColorDb ColorDb => GameDb.ColorDb;
}
