using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// Adds one regeneration step of mana to each hero whose next regeneration time has come: at most one step per hero
/// per tick, so a hero that fell behind catches up one step per tick. A hero whose type the settings do not know gains
/// nothing and keeps its time (the wrapper logs it). Authority only; allocation-free per tick.
/// </summary>
public sealed class ManaRegenerationSystem : IBaseSystem<WorldState>
{
    private readonly PlayerSettingsWrapper _playerSettings;

    /// <summary>Keeps the hero settings of the preset in force.</summary>
    public ManaRegenerationSystem(PlayerSettingsWrapper playerSettingsWrapper)
    {
        ArgumentNullException.ThrowIfNull(playerSettingsWrapper);
        _playerSettings = playerSettingsWrapper;
    }

    /// <summary>Walks the heroes in ascending id order; see the type's summary.</summary>
    public void Execute(WorldState gs, float delta)
    {
        ArgumentNullException.ThrowIfNull(gs);
        if (!gs.HasAuthority)
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        ITable<ManaComponent> manas = gs.GetTable<ManaComponent>();
        float now = gs.ServerTime;
        int count = heroes.Count;
        for (int i = 0; i < count; i++)
        {
            CharacterBehaviour hero = heroes.ComponentAt(i);
            if (!SceneObject.Exists(hero))
            {
                continue;
            }

            ref ManaComponent mana = ref manas.FindComponent(heroes.EntityAt(i), out bool found);
            if (!found || mana.RegenNextTime > now)
            {
                continue;
            }

            HeroSettings? settings = _playerSettings.GetSettings(hero.SettingsId, hero.SettingsGroup);
            if (settings is null)
            {
                continue;
            }

            mana.RegenNextTime += settings.ManaRegenInterval;
            mana.Mana = Math.Clamp(mana.Mana + settings.ManaRegenQuantity, 0f, Math.Max(0f, mana.MaxMana));
        }
    }
}
