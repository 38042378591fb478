using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// Every hero that got <see cref="ShouldBeDeathComponent"/> this tick drops a crown where it fell, carrying the hero's
/// level, in ascending entity id. Authority only.
/// </summary>
public sealed class CrownSpawnSystem : BaseSystem
{
    /// <summary>Template of a crown.</summary>
    public const string CrownType = "Types/Crown";

    private readonly IEntityQuery _query;

    /// <summary>Builds the query of dying heroes (capacity 100).</summary>
    public CrownSpawnSystem(WorldState worldState)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        _query = worldState.CreateQuery(100).Include<ShouldBeDeathComponent>().IncludeRef<CharacterBehaviour>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _query, out EntitySegment entities))
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        ITable<LevelComponent> levels = gs.GetTable<LevelComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            CharacterBehaviour? hero = heroes.FindComponent(entity);
            if (SceneObject.IsMissing(hero))
            {
                continue;
            }

            Transform transform = hero.Transform;
            KorframeInstance? crown = gs.Instantiate(CrownType, transform.LocalPosition, transform.Rotation, 0);
            CrownBehaviour? behaviour = crown is null ? null : gs.GetEngineComponent<CrownBehaviour>(crown.EntityId);
            if (behaviour is null)
            {
                continue;
            }

            behaviour.Level = levels.FindComponent(entity, out _).Level;
        }
    }
}
