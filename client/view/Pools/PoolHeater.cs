using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>Fills the shared pool before the first match, so no unit or squad visual is instantiated during one.</summary>
public static class PoolHeater
{
    /// <summary>Units preloaded per unit template.</summary>
    public const int UnitPreloadCount = 300;

    /// <summary>Squad visuals preloaded.</summary>
    public const int SquadPreloadCount = 100;

    /// <summary>
    /// Makes a pool of <see cref="UnitPreloadCount"/> for every squad type's unit template (squad types that share one
    /// share the pool), then one of <see cref="SquadPreloadCount"/> for the squad visual. A template the provider
    /// cannot find (it logs that) gets no pool. Allocates every preloaded instance.
    /// </summary>
    public static void WarmUp(IPoolManager pool, SquadVisualSettingProvider squadVisualSettings, IPrefabsProvider prefabs)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(squadVisualSettings);
        ArgumentNullException.ThrowIfNull(prefabs);
        foreach (SquadDb.SquadVisualSettings squad in squadVisualSettings.GetAllSettings().Values)
        {
            Template? unit = prefabs.GetPrefabSync(squad.UnitPrefabName);
            if (unit is not null)
            {
                pool.CreatePool(unit, UnitPreloadCount);
            }
        }

        Template? squadTemplate = prefabs.GetPrefabSync(squadVisualSettings.SquadPrefabName);
        if (squadTemplate is not null)
        {
            pool.CreatePool(squadTemplate, SquadPreloadCount);
        }
    }
}
