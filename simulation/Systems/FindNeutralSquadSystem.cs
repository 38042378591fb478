using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// The capture pass, once per authority tick: each alive hero, in ascending entity id, keeps a capture timer for every
/// neutral squad within the capture radius (only those that could heal one of its squads when it has no free slot);
/// when a timer is up the neutral squad first heals the hero's squads of its type and then, with health left and a free
/// slot, joins the hero. The pass stops as soon as no neutral squad is left. Allocation-free.
/// </summary>
public sealed class FindNeutralSquadSystem : BaseSystem
{
    private readonly IEntityQuery _neutralSquads;
    private readonly IEntityQuery _heroes;
    private readonly SquadFactory _squadFactory;
    private readonly float _sqrFindNeutralSquadRadius;
    private readonly List<SquadBehaviour> _nearNeutralSquads = new(16);
    private readonly List<SquadBehaviour> _characterSquads = new(8);

    /// <summary>Builds the two queries (capacity 100) and squares the capture radius once.</summary>
    public FindNeutralSquadSystem(WorldState gs, SquadFactory squadFactory, float findNeutralSquadRadius)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(squadFactory);
        _squadFactory = squadFactory;
        _sqrFindNeutralSquadRadius = findNeutralSquadRadius * findNeutralSquadRadius;
        _neutralSquads = gs.CreateQuery(100).IncludeRef<SquadBehaviour>().Include<AliveComponent>().Exclude<OwnerComponent>();
        _heroes = gs.CreateQuery(100).IncludeRef<CharacterBehaviour>().Include<AliveComponent>();
    }

    /// <summary>Refills the list of the hero's squads: the squad of each taken slot, in slot order.</summary>
    public void UpdateCharacterSquads(WorldState gs, Entity characterEntity)
    {
        ArgumentNullException.ThrowIfNull(gs);
        _characterSquads.Clear();
        uint[]? slots = gs.GetTable<Slots>().FindComponent(characterEntity, out bool found).SlotSquadAssociation;
        if (!found || slots is null)
        {
            return;
        }

        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == Entity.Invalid.Id)
            {
                continue;
            }

            SquadBehaviour? squad = squads.FindComponent(new Entity(slots[i]));
            if (squad is not null)
            {
                _characterSquads.Add(squad);
            }
        }
    }

    /// <summary>
    /// Refills the list of neutral squads within the capture radius of the hero, in ascending entity id; without a free
    /// slot only those that can heal one of the hero's squads stay.
    /// </summary>
    public void UpdateNearNeutralSquads(WorldState gs, Entity characterEntity)
    {
        ArgumentNullException.ThrowIfNull(gs);
        CharacterBehaviour? hero = gs.GetRefTable<CharacterBehaviour>().FindComponent(characterEntity);
        if (SceneObject.IsMissing(hero))
        {
            _nearNeutralSquads.Clear();
            return;
        }

        WorldExtensions.GetNeutralSquadsInRange(gs, _neutralSquads, hero.Transform.Position, _sqrFindNeutralSquadRadius, _nearNeutralSquads);
        if (WorldExtensions.GetFreeSquadSlotIndex(gs, characterEntity, out _))
        {
            return;
        }

        for (int i = _nearNeutralSquads.Count - 1; i >= 0; i--)
        {
            if (!CanHealAny(gs, _nearNeutralSquads[i]))
            {
                _nearNeutralSquads.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Heals the hero's squads, in slot order, out of <paramref name="neutralSquad"/>'s health: each squad of its type
    /// gets its missing health, at most what the neutral squad's health is worth in its units, and the neutral squad
    /// loses that worth (rounded up); a neutral squad left with no health is marked to die.
    /// </summary>
    public void TryHealSquad(WorldState gs, Entity characterEntity, SquadBehaviour neutralSquad)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(neutralSquad);
        ITable<HealthComponent> healths = gs.GetTable<HealthComponent>();
        ITable<HealComponent> heals = gs.GetTable<HealComponent>();
        Entity neutral = neutralSquad.EntityId;
        for (int i = 0; i < _characterSquads.Count; i++)
        {
            SquadBehaviour squad = _characterSquads[i];
            if (!WorldExtensions.CanBeHealed(gs, squad, neutralSquad))
            {
                continue;
            }

            ref HealthComponent squadHealth = ref healths.FindComponent(squad.EntityId, out _);
            ref HealthComponent neutralHealth = ref healths.FindComponent(neutral, out _);
            if (!(neutralHealth.MaxHp > 0f))
            {
                continue;
            }

            float ratio = squadHealth.MaxHp / neutralHealth.MaxHp;
            float heal = MathF.Min(squadHealth.MaxHp - squadHealth.Hp, MathF.Ceiling(ratio * neutralHealth.Hp));
            neutralHealth.Hp -= MathF.Ceiling(heal / ratio);
            if (neutralHealth.Hp <= 0f)
            {
                gs.GetTable<ShouldBeDeathComponent>().AddComponent(neutral, new ShouldBeDeathComponent { KillerEntityId = Entity.Invalid.Id });
            }

            Entity healed = squad.EntityId;
            if (heals.HasComponent(healed))
            {
                heals.FindComponent(healed, out _).Value += heal;
            }
            else
            {
                heals.AddComponent(healed, new HealComponent { Value = heal });
            }
        }
    }

    /// <summary>Takes <paramref name="neutralSquad"/> into the hero's first free slot when it still has health.</summary>
    public void TryGetNeutralSquad(WorldState gs, Entity characterEntity, SquadBehaviour neutralSquad)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(neutralSquad);
        if (!WorldExtensions.GetFreeSquadSlotIndex(gs, characterEntity, out int freeSlotIndex))
        {
            return;
        }

        HealthComponent health = gs.GetTable<HealthComponent>().FindComponent(neutralSquad.EntityId, out bool hasHealth);
        if (hasHealth && health.Hp > 0f)
        {
            SetNeutralSquadToCharacter(gs, characterEntity, neutralSquad, freeSlotIndex);
        }
    }

    /// <summary>Attaches the squad to the hero's slot <paramref name="freeSlotIndex"/> for the hero's user; a hero without owner takes nothing.</summary>
    public void SetNeutralSquadToCharacter(WorldState gs, Entity characterEntity, SquadBehaviour squad, int freeSlotIndex)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(squad);
        CharacterBehaviour? hero = gs.GetRefTable<CharacterBehaviour>().FindComponent(characterEntity);
        Transform[]? anchors = hero?.SquadAnchorsBehaviour?.SquadAnchors;
        if (hero is null || anchors is null || (uint)freeSlotIndex >= (uint)anchors.Length)
        {
            return;
        }

        OwnerComponent owner = gs.GetTable<OwnerComponent>().FindComponent(characterEntity, out bool hasOwner);
        if (hasOwner)
        {
            _squadFactory.SetCharacter(gs, hero, squad, anchors[freeSlotIndex], owner.EntityId, (uint)freeSlotIndex);
        }
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _heroes.Update();
        EntitySegment heroes = _heroes.GetEntities();
        for (int h = 0; h < heroes.Count; h++)
        {
            _neutralSquads.Update();
            if (_neutralSquads.EntityCount == 0)
            {
                // No neutral squad anywhere: every hero's timers stay as they are.
                return;
            }

            Entity hero = heroes[h];
            UpdateCharacterSquads(gs, hero);
            UpdateNearNeutralSquads(gs, hero);
            PickupTimersLogic.UpdateTimers(gs, hero, _nearNeutralSquads);
            for (int i = 0; i < _nearNeutralSquads.Count; i++)
            {
                SquadBehaviour neutral = _nearNeutralSquads[i];
                if (PickupTimersLogic.TimerIsUp(gs, hero, neutral))
                {
                    TryHealSquad(gs, hero, neutral);
                    TryGetNeutralSquad(gs, hero, neutral);
                }
            }
        }
    }

    private bool CanHealAny(WorldState gs, SquadBehaviour neutral)
    {
        for (int i = 0; i < _characterSquads.Count; i++)
        {
            if (WorldExtensions.CanBeHealed(gs, _characterSquads[i], neutral))
            {
                return true;
            }
        }

        return false;
    }
}
