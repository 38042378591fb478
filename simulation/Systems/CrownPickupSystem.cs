using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// Alive heroes that are not dying take the crowns within the pick-up radius (strictly inside): crowns from the highest
/// entity id down, each to the first hero in ascending entity id that is near enough. A crown of level L raises the
/// hero's level by L and its maxima, and restores health and mana, by the per-level amounts of its hero type; the
/// crown is destroyed. Authority only; allocation-free.
/// </summary>
public sealed class CrownPickupSystem : BaseSystem
{
    private readonly PlayerSettingsWrapper _playerSettingsWrapper;
    private readonly float _sqrPickupRadius;
    private readonly IEntityQuery _query;

    /// <summary>Keeps the hero types and the squared pick-up radius and builds the hero query (capacity 100).</summary>
    public CrownPickupSystem(WorldState worldState, PlayerSettingsWrapper playerSettingsWrapper, float pickupRadius)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(playerSettingsWrapper);
        _playerSettingsWrapper = playerSettingsWrapper;
        _sqrPickupRadius = pickupRadius * pickupRadius;
        _query = worldState.CreateQuery(100).IncludeRef<CharacterBehaviour>().Include<AliveComponent>().Exclude<ShouldBeDeathComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _query.Update();
        EntitySegment heroes = _query.GetEntities();
        IRefTable<CrownBehaviour> crowns = gs.GetRefTable<CrownBehaviour>();
        if (heroes.Count == 0 || crowns.Count == 0)
        {
            return;
        }

        IRefTable<CharacterBehaviour> characters = gs.GetRefTable<CharacterBehaviour>();
        for (int c = crowns.Count - 1; c >= 0; c--)
        {
            Entity crownEntity = crowns.EntityAt(c);
            if (!crowns.HasComponent(crownEntity))
            {
                continue;
            }

            CrownBehaviour crown = crowns.ComponentAt(c);
            if (SceneObject.IsMissing(crown))
            {
                continue;
            }

            Vector3 crownPosition = crown.Transform.Position;
            for (int h = 0; h < heroes.Count; h++)
            {
                Entity heroEntity = heroes[h];
                CharacterBehaviour? hero = characters.FindComponent(heroEntity);
                if (SceneObject.IsMissing(hero))
                {
                    continue;
                }

                if (Vector3.DistanceSquared(hero.Transform.Position, crownPosition) < _sqrPickupRadius)
                {
                    TakeCrown(gs, hero, heroEntity, crown.Level);
                    gs.DestroyEntity(crownEntity);
                    break;
                }
            }
        }
    }

    // The clamps use the maxima just raised; a hero type missing from the preset (logged by the wrapper) still takes
    // the crown's levels, with no per-level amounts.
    private void TakeCrown(WorldState gs, CharacterBehaviour hero, Entity heroEntity, int level)
    {
        HeroSettings? settings = _playerSettingsWrapper.GetSettings(hero.SettingsId, hero.SettingsGroup);
        float maxHpByLevel = settings?.MaxHpByLevel ?? 0f;
        float maxManaByLevel = settings?.MaxManaByLevel ?? 0f;
        float hpRestoreByLevel = settings?.HpRestoreByLevel ?? 0f;
        float manaRestoreByLevel = settings?.ManaRestoreByLevel ?? 0f;

        ref ManaComponent mana = ref gs.GetTable<ManaComponent>().FindComponent(heroEntity, out bool hasMana);
        if (hasMana)
        {
            mana.MaxMana += maxManaByLevel * level;
        }

        ref HealthComponent health = ref gs.GetTable<HealthComponent>().FindComponent(heroEntity, out bool hasHealth);
        if (hasHealth)
        {
            health.MaxHp += maxHpByLevel * level;
        }

        if (hasMana)
        {
            mana.Mana = Math.Clamp(mana.Mana + (manaRestoreByLevel * level), 0f, Math.Max(mana.MaxMana, 0f));
        }

        if (hasHealth)
        {
            health.Hp = Math.Clamp(health.Hp + (hpRestoreByLevel * level), 0f, Math.Max(health.MaxHp, 0f));
        }

        ref LevelComponent levelComponent = ref gs.GetTable<LevelComponent>().FindComponent(heroEntity, out bool hasLevel);
        if (hasLevel)
        {
            levelComponent.Level += level;
        }
    }
}
