using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// While a moving hero's trailing check runs, switches its limiter radius to its escort radius once the centre of its
/// squads lies more than <see cref="TrailingDistance"/> away on the ground and behind the move, then ends the check.
/// Authority only; allocation-free per tick.
/// </summary>
public sealed class UpdateCharacterDotSystem : BaseSystem
{
    /// <summary>Ground distance from the hero to its squads' centre beyond which they may count as trailing.</summary>
    public const float TrailingDistance = 8.5f;

    /// <summary>Bound on the dot product of the move and the (not normalised) offset to the squads' centre.</summary>
    public const float TrailingBound = -0.866025f;

    private readonly IEntityQuery _heroes;

    /// <summary>Builds the query of owned, alive heroes whose trailing check runs (capacity 100).</summary>
    public UpdateCharacterDotSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _heroes = world.CreateQuery(100)
            .IncludeRef<CharacterBehaviour>()
            .Include<AliveComponent>()
            .Include<OwnerComponent>()
            .Include<CheckDotComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _heroes, out EntitySegment entities))
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        ITable<Slots> slotTable = gs.GetTable<Slots>();
        ITable<CheckDotComponent> checks = gs.GetTable<CheckDotComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            CharacterBehaviour? hero = heroes.FindComponent(e);
            uint[]? slots = slotTable.FindComponent(e, out bool hasSlots).SlotSquadAssociation;
            // A check ended earlier in this tick (the hero stopped) switches nothing.
            if (!SceneObject.Exists(hero) || !hasSlots || slots is null || !checks.HasComponent(e))
            {
                continue;
            }

            float sumX = 0f;
            float sumZ = 0f;
            int n = 0;
            for (int s = 0; s < slots.Length; s++)
            {
                if (slots[s] == Entity.Invalid.Id)
                {
                    continue;
                }

                SquadBehaviour? squad = squads.FindComponent(new Entity(slots[s]));
                if (!SceneObject.Exists(squad))
                {
                    continue;
                }

                Vector3 position = squad.Transform.Position;
                sumX += position.X;
                sumZ += position.Z;
                n++;
            }

            if (n == 0)
            {
                continue;
            }

            Vector3 heroPosition = hero.Transform.Position;
            float offsetX = (sumX / n) - heroPosition.X;
            float offsetZ = (sumZ / n) - heroPosition.Z;
            Vector2 move = hero.InputCapture is { } input ? input.Sample.MoveDirection : Vector2.Zero;
            float length = MathF.Sqrt((offsetX * offsetX) + (offsetZ * offsetZ));
            if (length > TrailingDistance && (move.X * offsetX) + (move.Y * offsetZ) < TrailingBound)
            {
                hero.CurrentRadius = hero.EscortRadius;
                checks.Delete(e);
            }
        }
    }
}
