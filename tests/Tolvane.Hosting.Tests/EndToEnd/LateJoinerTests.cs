using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Hosting.Tests.Host;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.EndToEnd;

/// <summary>A client joining a match whose entity ids have grown past what a narrow field would carry, over loopback UDP.</summary>
public sealed class LateJoinerTests
{
    private const int RealTimeBound = 10_000;

    [Fact]
    public void AClientWhoseUserIdIsAbove2046_FindsItsHero_AndPredictsIt()
    {
        GameRandom.Seed(5);
        using var serverSide = new HostFixture();
        using var clientSide = new HostFixture();
        GameHostWrapper server = serverSide.Launch("korframe:l?listen=0&name=A", "TestScene")!;
        Assert.NotNull(server);
        serverSide.Step(3);

        // Ids are never reused: the entities a long match made and destroyed push the next user's id up.
        WorldState world = server.WorldState!;
        for (int i = 0; i < 2200; i++)
        {
            world.DestroyEntity(world.CreateEntity());
        }

        string uri = "korframe://127.0.0.1:" + HostFixture.PortOf(server) + "?name=B";
        GameHostWrapper client = clientSide.Join(uri, "TestScene", RealTimeBound, serverSide)!;
        Assert.NotNull(client);

        CharacterBehaviour? hero = null;
        Assert.True(
            clientSide.StepUntil(() => (hero = OwnHero(client)) is not null, RealTimeBound, serverSide),
            "the client never found a hero of its user " + client.LocalPlayerEntityId);
        Assert.True(client.LocalPlayerEntityId > 2046, "the user id " + client.LocalPlayerEntityId + " is not above 2046");
        Assert.False(hero!.SceneObject.GetComponent<KorframeInstance>()!.Remote, "the client's own hero is treated as a remote copy");
    }

    /// <summary>The client world's hero whose input capture names the client's user, or null.</summary>
    private static CharacterBehaviour? OwnHero(GameHostWrapper client)
    {
        WorldState? world = client.WorldState;
        uint user = client.LocalPlayerEntityId;
        if (world is null || user == 0)
        {
            return null;
        }

        IRefTable<CharacterBehaviour> heroes = world.GetRefTable<CharacterBehaviour>();
        for (int i = 0; i < heroes.Count; i++)
        {
            CharacterBehaviour hero = heroes.ComponentAt(i);
            if (hero.InputCapture?.Controller == user)
            {
                return hero;
            }
        }

        return null;
    }
}
