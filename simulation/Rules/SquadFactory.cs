using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// Creates squads of a squad type (neutral ones at a map position, or attached to a slot of a hero) and attaches
/// existing squads to heroes. Squads are placed in the local space of the scene parent (the map's scene-links
/// object) on the navigation-mesh point nearest to their world position, within <see cref="SampleDistance"/>. One per match world, on the
/// authority only; main thread only.
/// </summary>
public sealed class SquadFactory
{
    /// <summary>Template of a squad.</summary>
    public const string SquadType = "Types/Squad";

    /// <summary>How far from the asked position a navigation-mesh point may lie.</summary>
    public const float SampleDistance = 5f;

    private readonly SquadSettingsWrapper _squadSettingsWrapper;
    private readonly Transform _sceneParent;

    /// <summary>Keeps the squad settings of the preset in force and the root in whose local space squads are placed.</summary>
    public SquadFactory(SquadSettingsWrapper squadSettingsWrapper, Transform sceneParent)
    {
        ArgumentNullException.ThrowIfNull(squadSettingsWrapper);
        ArgumentNullException.ThrowIfNull(sceneParent);
        _squadSettingsWrapper = squadSettingsWrapper;
        _sceneParent = sceneParent;
    }

    /// <summary>
    /// A new neutral squad of the Regular group at the world <paramref name="position"/>; its entity id, or
    /// <see cref="Entity.Invalid"/> (0) when no navigation-mesh point is near or the type is unknown. Allocates the
    /// squad's object.
    /// </summary>
    public uint CreateNeutralSquad(WorldState worldState, Vector3 position, uint settingsId, float healthPercent)
    {
        SquadBehaviour? squad = CreateSquad(worldState, position, settingsId, SettingsGroup.Regular, healthPercent);
        return squad is null ? Entity.Invalid.Id : squad.EntityId.Id;
    }

    /// <summary>
    /// A new squad at the world position of <paramref name="target"/> (the anchor of slot
    /// <paramref name="squadAssociationSlotIndex"/>), in the hero's settings group, attached to that slot in escort;
    /// its entity id, or <see cref="Entity.Invalid"/> when none could be placed (the slot stays empty).
    /// </summary>
    public uint CreateCharacterSquad(
        WorldState worldState,
        CharacterBehaviour characterBehaviour,
        Transform target,
        uint settingsId,
        uint owner,
        uint squadAssociationSlotIndex,
        float healthPercent)
    {
        ArgumentNullException.ThrowIfNull(characterBehaviour);
        ArgumentNullException.ThrowIfNull(target);
        SquadBehaviour? squad = CreateSquad(worldState, target.Position, settingsId, characterBehaviour.SettingsGroup, healthPercent);
        if (squad is null)
        {
            return Entity.Invalid.Id;
        }

        SetCharacter(worldState, characterBehaviour, squad, target, owner, squadAssociationSlotIndex);
        return squad.EntityId.Id;
    }

    /// <summary>
    /// A new neutral squad of type <paramref name="squadSettingsId"/> in <paramref name="settingsGroup"/> at the
    /// navigation-mesh point nearest to the world <paramref name="position"/>, with <paramref name="healthPercent"/>
    /// of the type's MaxHp and its full unit count. Null, and nothing created, when no mesh point lies within
    /// <see cref="SampleDistance"/> or the type is missing from the preset (the wrapper logs that).
    /// </summary>
    public SquadBehaviour? CreateSquad(WorldState worldState, Vector3 position, uint squadSettingsId, SettingsGroup settingsGroup, float healthPercent)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        // The scene's mesh lies where the map stands (a map moved to a match's offset has its mesh rebuilt there), as
        // the squads' agents expect, so it is sampled at the world position; only the placement is local.
        Scene? scene = worldState.Scene;
        if (scene is null || !SceneNavigation.GetMesh(scene).SamplePosition(position, out NavMeshHit hit, SampleDistance))
        {
            return null;
        }

        // A squad without its type's numbers would stand with no health; make none instead.
        if (_squadSettingsWrapper.GetSettings(squadSettingsId, settingsGroup) is null)
        {
            return null;
        }

        Vector3 point = _sceneParent.InverseTransformPoint(hit.Position);
        KorframeInstance? instance = worldState.Instantiate(SquadType, point, Quaternion.Identity, 0);
        if (instance is null)
        {
            return null;
        }

        Entity entity = instance.EntityId;
        SquadBehaviour? squad = worldState.GetEngineComponent<SquadBehaviour>(entity);
        if (squad is null)
        {
            Log.Error("[SquadFactory] The squad template has no SquadBehaviour.");
            worldState.DestroyEntity(entity);
            return null;
        }

        instance.Transform.LocalPosition = point;
        squad.SetNeutral();
        worldState.GetTable<HealthComponent>().AddDefaultComponent(entity);
        worldState.GetTable<UnitCountComponent>().AddDefaultComponent(entity);
        worldState.GetTable<AttackComponent>().AddDefaultComponent(entity);
        worldState.GetTable<AliveComponent>().AddDefaultComponent(entity);
        worldState.GetTable<MissionCooldownComponent>().AddComponent(entity, new MissionCooldownComponent { CooldownFinishTime = worldState.ServerTime });
        worldState.GetTable<AttackCountComponent>().AddDefaultComponent(entity);
        UpdateSquadSettings(worldState, squad, squadSettingsId, settingsGroup, healthPercent);
        return squad;
    }

    /// <summary>
    /// Attaches <paramref name="squad"/> to slot <paramref name="squadAssociationSlotIndex"/> of the hero: escort
    /// toward <paramref name="targetTransform"/>, owner <paramref name="owner"/> (descriptor and
    /// <see cref="OwnerComponent"/>), the slot entry, and the values of its type in the hero's group with its share of
    /// health kept and a full unit count.
    /// </summary>
    public void SetCharacter(
        WorldState worldState,
        CharacterBehaviour characterBehaviour,
        SquadBehaviour squad,
        Transform targetTransform,
        uint owner,
        uint squadAssociationSlotIndex)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(characterBehaviour);
        ArgumentNullException.ThrowIfNull(squad);
        Entity entity = squad.EntityId;
        squad.SetCharacter(characterBehaviour, targetTransform, squadAssociationSlotIndex);
        squad.SetEscort();
        worldState.SetOwner(entity, owner);

        ref Slots slots = ref worldState.GetTable<Slots>().FindComponent(characterBehaviour.EntityId, out bool hasSlots);
        uint[]? association = slots.SlotSquadAssociation;
        if (hasSlots && association is not null && squadAssociationSlotIndex < (uint)association.Length)
        {
            association[squadAssociationSlotIndex] = entity.Id;
        }

        worldState.GetTable<OwnerComponent>().AddComponent(entity, new OwnerComponent { EntityId = owner });
        UpdateSquadSettings(worldState, squad, squad.SettingsId, characterBehaviour.SettingsGroup, 1f);
    }

    /// <summary>
    /// Applies the type <paramref name="squadSettingsId"/> of <paramref name="settingsGroup"/> to a squad: id, speed
    /// and view radius; MaxHp of the type with the squad's share of health times <paramref name="healthPercent"/>
    /// (a squad without MaxHp counts as whole); a full unit count. A type missing from the preset changes nothing
    /// (the wrapper logs it).
    /// </summary>
    public void UpdateSquadSettings(WorldState worldState, SquadBehaviour squad, uint squadSettingsId, SettingsGroup settingsGroup, float healthPercent)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(squad);
        SquadTypeSettings? settings = _squadSettingsWrapper.GetSettings(squadSettingsId, settingsGroup);
        if (settings is null)
        {
            return;
        }

        squad.SetSettings(settings, _squadSettingsWrapper.MissionToHeroDirection);
        Entity entity = squad.EntityId;
        ref HealthComponent health = ref worldState.GetTable<HealthComponent>().FindComponent(entity, out bool hasHealth);
        if (hasHealth)
        {
            float ratio = health.MaxHp > 0f ? health.Hp / health.MaxHp : 1f;
            health.MaxHp = settings.MaxHp;
            health.Hp = ratio * settings.MaxHp * healthPercent;
        }

        ref UnitCountComponent units = ref worldState.GetTable<UnitCountComponent>().FindComponent(entity, out bool hasUnits);
        if (hasUnits)
        {
            units.MaxCount = settings.UnitsCount;
            units.Count = settings.UnitsCount;
        }
    }

    /// <summary>The squad type <paramref name="settingsId"/> of <paramref name="settingsGroup"/>; null (logged by the wrapper) when missing.</summary>
    public SquadTypeSettings? GetSquadSettings(uint settingsId, SettingsGroup settingsGroup) =>
        _squadSettingsWrapper.GetSettings(settingsId, settingsGroup);
}
