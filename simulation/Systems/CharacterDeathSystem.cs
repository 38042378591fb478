using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// For each dying hero, marks the squad of every taken slot to turn neutral in this tick's state step
/// (<see cref="MakeNeutralMarkerComponent"/>; the slot entries stay) and destroys the hero's anchor ring. Authority
/// only; allocation-free per tick.
/// </summary>
public sealed class CharacterDeathSystem : BaseSystem
{
    private readonly IEntityQuery _dying;

    /// <summary>Builds the query of dying heroes (capacity 100).</summary>
    public CharacterDeathSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _dying = world.CreateQuery(100).Include<ShouldBeDeathComponent>().IncludeRef<CharacterBehaviour>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _dying, out EntitySegment entities))
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            ClearSlots(gs, e);
            ClearAnchors(gs, heroes.FindComponent(e));
        }
    }

    private static void ClearSlots(WorldState gs, Entity hero)
    {
        uint[]? slots = gs.GetTable<Slots>().FindComponent(hero, out bool found).SlotSquadAssociation;
        if (!found || slots is null)
        {
            return;
        }

        ITable<MakeNeutralMarkerComponent> markers = gs.GetTable<MakeNeutralMarkerComponent>();
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != Entity.Invalid.Id)
            {
                markers.AddDefaultComponent(new Entity(slots[i]));
            }
        }
    }

    private static void ClearAnchors(WorldState gs, CharacterBehaviour? hero)
    {
        SquadAnchorsBehaviour? anchors = hero?.SquadAnchorsBehaviour;
        if (SceneObject.Exists(anchors) && anchors.EntityId.IsValid)
        {
            gs.DestroyEntity(anchors.EntityId);
        }
    }
}
