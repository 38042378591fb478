using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Simulation.Bots;

namespace Tolvane.Simulation.Tests.Bots;

/// <summary>
/// A headless match on "TestScene" with no runner-driven bots: tests join bots by hand and drive their input sources
/// themselves, stepping the world through the runner.
/// </summary>
internal sealed class BotTestMatch : IDisposable
{
    public BotTestMatch(int seed = 7, string map = "TestScene")
    {
        Runner = new HeadlessMatchRunner(0, new HeadlessMatchOptions { Seed = seed, Map = map });
        Runner.Step();
    }

    public HeadlessMatchRunner Runner { get; }

    public WorldState World => Runner.World;

    /// <summary>Joins a bot player and stores its queue; returns its user id.</summary>
    public (uint User, PlayerInputQueue<InputSample> Queue) JoinBot()
    {
        string? userId = null;
        uint user = World.OnClientConnect(BotConnection.BotUri, null, ref userId);
        Assert.NotEqual(0u, user);
        var queue = new PlayerInputQueue<InputSample>(64);
        World.InputQueues.SetPersonalQueue(user, queue);
        return (user, queue);
    }

    public BotStrategyResolver CreateResolver() =>
        new(Runner.SceneLinks, Runner.Provider, Runner.Settings.BotSettings);

    /// <summary>The hero of <paramref name="user"/>, or null.</summary>
    public CharacterBehaviour? HeroOf(uint user) => WorldExtensions.GetControllableCharacter(World, new Entity(user));

    public void Dispose() => Runner.Dispose();
}
