namespace Tolvane.Simulation.Tests.Bots;

/// <summary>
/// The test classes that step whole match worlds with bots run one after another, so that these long runs don't
/// compete with each other for the cores while the rest of the suite runs in parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BotWorldsCollection
{
    public const string Name = "Bot worlds";
}
