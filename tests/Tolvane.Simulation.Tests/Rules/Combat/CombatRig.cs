using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Rules.Combat;

/// <summary>
/// An authority world on the test map with heroes and squads placed by hand far from the map's neutral points, for
/// running one combat system at a time (or whole ticks) and reading the tables. Heroes stand on the ground at the
/// positions the test gives; their limiter radius is <see cref="Limiter"/> unless the test sets another.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public const float Limiter = 10f;

    private readonly MatchFixture _fixture = new();

    public CombatRig()
    {
        World = _fixture.CreateWorld(hasAuthority: true);
    }

    public WorldState World { get; }

    public MatchFixture Fixture => _fixture;

    /// <summary>Joins a person and puts its hero at <paramref name="at"/> with the rig's limiter radius.</summary>
    public (uint User, Entity Hero, CharacterBehaviour Character) Hero(string name, Vector3 at)
    {
        (uint user, _) = MatchFixture.Join(World, name);
        Entity hero = MatchFixture.HeroOf(World, user);
        CharacterBehaviour character = MatchFixture.Place(World, hero, at);
        character.CurrentRadius = Limiter;
        return (user, hero, character);
    }

    /// <summary>A squad of the hero in <paramref name="slot"/>, in escort, at <paramref name="at"/> (its anchor when null).</summary>
    public SquadBehaviour Squad(Entity hero, uint user, int slot, Vector3? at = null)
    {
        SquadBehaviour squad = _fixture.AttachSquad(World, hero, user, slot, at);
        if (at is { } position)
        {
            squad.Transform.Position = position;
        }

        return squad;
    }

    /// <summary>Gives the squad the attack and radii its state machine would give it in escort.</summary>
    public void Arm(SquadBehaviour squad, AttackStaticComponent attack, float attackRadius)
    {
        World.GetTable<AttackStaticComponent>().AddComponent(squad.EntityId, attack);
        World.GetTable<RadiusStaticComponent>().AddComponent(squad.EntityId, new RadiusStaticComponent { AttackRadius = attackRadius, ChaseRadius = attackRadius });
    }

    /// <summary>Runs one system once at the current server time, after pushing moved transforms to physics.</summary>
    public void Run(Korframe.Ecs.IBaseSystem<WorldState> system)
    {
        World.PhysScene?.SyncTransforms();
        system.Execute(World, MatchFixture.TickLength);
    }

    public bool Has<T>(Entity entity)
        where T : struct, IComponentData => World.GetTable<T>().HasComponent(entity);

    public ref T Get<T>(Entity entity)
        where T : struct, IComponentData
    {
        ref T value = ref World.GetTable<T>().FindComponent(entity, out bool found);
        Assert.True(found, typeof(T).Name + " missing on " + entity);
        return ref value;
    }

    public void Add<T>(Entity entity, T value = default)
        where T : struct, IComponentData => World.GetTable<T>().AddComponent(entity, value);

    public void Delete<T>(Entity entity)
        where T : struct, IComponentData => World.GetTable<T>().Delete(entity);

    /// <summary>The damage events of this tick in row order.</summary>
    public List<DamageComponent> Hits()
    {
        ITable<DamageComponent> table = World.GetTable<DamageComponent>();
        var hits = new List<DamageComponent>();
        for (int i = 0; i < table.Count; i++)
        {
            if (table.HasComponent(table.EntityAt(i)))
            {
                hits.Add(table.ComponentAt(i));
            }
        }

        return hits;
    }

    public void Dispose() => _fixture.Dispose();
}
