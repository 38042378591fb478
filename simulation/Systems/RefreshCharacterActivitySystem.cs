using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// Follows whether each owned, alive hero stands or moves this tick: a hero that stands switches its limiter radius to
/// its mission radius from its second standing tick on; a hero that starts to move starts the one-second timer after
/// which the trailing check begins. Authority only; allocation-free per tick.
/// </summary>
public sealed class RefreshCharacterActivitySystem : BaseSystem
{
    /// <summary>Seconds a hero moves before the trailing check of its squads begins.</summary>
    public const float MoveTimeout = 1f;

    private readonly IEntityQuery _heroes;

    /// <summary>Builds the query of owned, alive heroes (capacity 100).</summary>
    public RefreshCharacterActivitySystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _heroes = world.CreateQuery(100).IncludeRef<CharacterBehaviour>().Include<AliveComponent>().Include<OwnerComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _heroes, out EntitySegment entities))
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        ITable<ChangeStateActiveTimeoutComponent> active = gs.GetTable<ChangeStateActiveTimeoutComponent>();
        ITable<ChangeStateTimeoutComponent> moving = gs.GetTable<ChangeStateTimeoutComponent>();
        ITable<CheckDotComponent> checks = gs.GetTable<CheckDotComponent>();
        float now = gs.ServerTime;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            CharacterBehaviour? hero = heroes.FindComponent(e);
            if (!SceneObject.Exists(hero))
            {
                continue;
            }

            Vector2 move = hero.InputCapture is { } input ? input.Sample.MoveDirection : Vector2.Zero;
            if (move.X == 0f && move.Y == 0f)
            {
                if (active.HasComponent(e))
                {
                    if (active.FindComponent(e, out _).NextTime <= now)
                    {
                        hero.CurrentRadius = hero.MissionRadius;
                        moving.Delete(e);
                        checks.Delete(e);
                    }
                }
                else
                {
                    active.AddComponent(e, new ChangeStateActiveTimeoutComponent { NextTime = now + 0f });
                }
            }
            else if (!moving.HasComponent(e) && !checks.HasComponent(e))
            {
                active.Delete(e);
                moving.AddComponent(e, new ChangeStateTimeoutComponent { NextTime = now + MoveTimeout });
            }
        }
    }
}
