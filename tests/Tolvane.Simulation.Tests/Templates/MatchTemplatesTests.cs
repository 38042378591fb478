/*
 * Checks the match templates in two ways: that each one spawns with its components linked
 * together, and that a physics search for targets leads from the colliders found back to the right
 * entities. The first test spawns every template once and inspects the tables; the second builds a
 * hero with an owned and a neutral squad, runs a few ticks and queries the physics scene around
 * them.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine.Physics;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Templates;

public sealed class MatchTemplatesTests : IDisposable
{
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    [Fact]
    public void EveryTemplate_SpawnsWithItsComponents()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);

        foreach (string name in MatchTemplates.Names)
        {
            KorframeInstance? instance = world.Instantiate(name, Vector3.Zero, Quaternion.Identity, 0);
            Assert.NotNull(instance);
            Assert.Equal(name, instance.InstanceName);
            Assert.Equal(name, world.GetTable<InstanceDescriptor>().FindComponent(instance.EntityId, out _).InstanceName);
        }

        // Every template was spawned exactly once into a fresh world, so each of these tables must
        // hold a single row.
        Assert.Equal(1, world.GetRefTable<UserController>().Count);
        CharacterBehaviour hero = Assert.Single(Rows(world.GetRefTable<CharacterBehaviour>()));
        Assert.NotNull(hero.InputCapture);
        Assert.NotNull(hero.CharacterController);
        Assert.Same(hero.InputCapture, world.GetEngineComponent<InputCapture>(hero.EntityId));
        Assert.NotNull(world.GetEngineComponent<TargetBehaviour>(hero.EntityId));
        SquadAnchorsBehaviour ring = Assert.Single(Rows(world.GetRefTable<SquadAnchorsBehaviour>()));
        Assert.Equal(MatchTemplates.AnchorCount, ring.SquadAnchors.Length);
        // The anchors must be children of the ring, since turning or placing the ring is what
        // carries them along.
        Assert.All(ring.SquadAnchors, a => Assert.Same(ring.Transform, a.Parent));
        SquadBehaviour squad = Assert.Single(Rows(world.GetRefTable<SquadBehaviour>()));
        Assert.NotNull(squad.NavMeshAgent);
        Assert.NotNull(squad.ScalableObject);
        Assert.NotNull(world.GetEngineComponent<TargetBehaviour>(squad.EntityId));
        Assert.Equal(1, world.GetRefTable<CrownBehaviour>().Count);
        Assert.True(world.GetTable<KfPosition>().HasComponent(squad.EntityId));
    }

    [Fact]
    public void TargetSearches_FindHeroesAndOwnedSquads_ThroughTheirInstanceLink_ButNoNeutralSquad()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, _) = MatchFixture.Join(world);
        Entity hero = MatchFixture.HeroOf(world, user);
        MatchFixture.Place(world, hero, new Vector3(-4f, 0f, 0f));
        SquadBehaviour owned = _match.AttachSquad(world, hero, user, 0);
        SquadBehaviour neutral = _match.AttachSquad(world, hero, user, 1);
        // AttachSquad leaves a squad in escort, so it has to be turned neutral again.
        neutral.SetNeutral();
        MatchFixture.Step(world, 3);
        world.PhysScene!.SyncTransforms();

        var hits = new Collider[16];
        // The mask is a bit field, hence the shift of the layer number. Only the first count
        // entries of the buffer are filled.
        int count = world.PhysScene.OverlapSphere(new Vector3(-4f, 1f, 0f), 6f, hits, 1 << GameConstants.SquadTargetLayer, includeTriggers: true);

        // A collider without a link or instance becomes Entity.Invalid, which the last assertion
        // rejects; the set merges several colliders of one entity.
        var found = hits.Take(count)
            .Select(c => c.SceneObject.GetComponent<KorframeInstanceLink>()?.KorframeInstance?.EntityId ?? Entity.Invalid)
            .ToHashSet();
        Assert.Contains(hero, found);
        Assert.Contains(owned.EntityId, found);
        Assert.DoesNotContain(neutral.EntityId, found);
        Assert.DoesNotContain(Entity.Invalid, found);
    }

    /// <summary>
    /// Copies the rows by index into a list, because Assert.Single needs something enumerable.
    /// </summary>
    private static List<T> Rows<T>(IRefTable<T> table)
        where T : class, IComponentData
    {
        var rows = new List<T>();
        for (int i = 0; i < table.Count; i++)
        {
            rows.Add(table.ComponentAt(i));
        }

        return rows;
    }
}
