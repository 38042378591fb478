namespace Tolvane.Simulation.Tests.Bots;

/// <summary>
/// The test classes that step whole match worlds with bots run one after another: the world queries' target searches
/// share one collider buffer per process, which two worlds stepped on two threads at once would both write.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BotWorldsCollection
{
    public const string Name = "Bot worlds";
}
