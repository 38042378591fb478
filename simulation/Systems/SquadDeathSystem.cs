using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// Frees the hero slot of each dying squad from this tick on; a neutral squad has no slot. Runs before the heroes'
/// deaths, so a squad that dies with its hero has left its slot and is not turned neutral. Authority only;
/// allocation-free per tick.
/// </summary>
public sealed class SquadDeathSystem : BaseSystem
{
    private readonly IEntityQuery _dying;

    /// <summary>Builds the query of dying squads (capacity 100).</summary>
    public SquadDeathSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _dying = world.CreateQuery(100).Include<ShouldBeDeathComponent>().IncludeRef<SquadBehaviour>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _dying, out EntitySegment entities))
        {
            return;
        }

        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        for (int i = 0; i < entities.Count; i++)
        {
            ClearSquad(gs, squads.FindComponent(entities[i]));
        }
    }

    private static void ClearSquad(WorldState gs, SquadBehaviour? squad)
    {
        if (!SceneObject.Exists(squad))
        {
            return;
        }

        CharacterBehaviour? hero = squad.Character;
        if (hero is null)
        {
            return;
        }

        uint[]? slots = gs.GetTable<Slots>().FindComponent(hero.EntityId, out bool found).SlotSquadAssociation;
        if (!found || slots is null)
        {
            return;
        }

        uint id = squad.EntityId.Id;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == id)
            {
                slots[i] = Entity.Invalid.Id;
            }
        }
    }
}
