using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Counts kills on the authority: every squad hit of this tick on a hero that dies this tick gives one kill to the
/// user owning the hitting squad, so two players' squads hitting one dying hero both score, and two hits of one user's
/// squads score twice. Death-circle hits never count. Allocation-free per tick.
/// </summary>
public sealed class KillsCounterSystem : BaseSystem
{
    private readonly IEntityQuery _damage;

    /// <summary>Builds the query of this tick's hits (capacity 100).</summary>
    public KillsCounterSystem(WorldState gs)
    {
        ArgumentNullException.ThrowIfNull(gs);
        _damage = gs.CreateQuery(100).Include<DamageComponent>();
    }

    /// <summary>Adds one kill to the user owning <paramref name="killer"/>; a killer without owner, or an owner without counter, adds nothing.</summary>
    public static void ApplyKillerCount(WorldState gs, Entity killer)
    {
        ArgumentNullException.ThrowIfNull(gs);
        uint user = gs.GetTable<OwnerComponent>().FindComponent(killer, out bool owned).EntityId;
        if (!owned)
        {
            return;
        }

        ref KillCounterComponent counter = ref gs.GetTable<KillCounterComponent>().FindComponent(new Entity(user), out bool counted);
        if (counted)
        {
            counter.KillCharacterCounter++;
        }
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _damage.Update();
        EntitySegment events = _damage.GetEntities();
        if (events.Count == 0)
        {
            return;
        }

        ITable<DamageComponent> hits = gs.GetTable<DamageComponent>();
        ITable<ShouldBeDeathComponent> dying = gs.GetTable<ShouldBeDeathComponent>();
        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        for (int i = 0; i < events.Count; i++)
        {
            DamageComponent hit = hits.FindComponent(events[i], out _);
            if (hit.Type != (int)DamageSourceType.Squad)
            {
                continue;
            }

            var target = new Entity(hit.TargetEntityId);
            if (!dying.HasComponent(target) || heroes.FindComponent(target) is null)
            {
                continue;
            }

            ApplyKillerCount(gs, new Entity(hit.KillerEntityId));
        }
    }
}
