/*
 * Checks a provider that indexes a sequence of settings by `uint` id: lookups at both ends of the
 * id range, the miss path, and the refusal of repeated ids. Each test builds its own provider, and
 * the miss cases open a `LogCapture` before the lookup so that the logged error is caught.
 */
using Tolvane.Engine;
using Tolvane.Simulation.Shell;
using Tolvane.Simulation.Tests.Settings;

namespace Tolvane.Simulation.Tests.Shell;

public sealed class CollectionProviderTests
{
    internal sealed record Item(uint Id, string Name) : IDbElement;

    [Fact]
    public void GetSettings_ReturnsTheElementOfTheId()
    {
        var provider = new CollectionProvider<Item>([new Item(3, "three"), new Item(0, "zero"), new Item(uint.MaxValue, "max")]);
        Assert.Equal("three", provider.GetSettings(3)?.Name);
        Assert.Equal("zero", provider.GetSettings(0)?.Name);
        Assert.Equal("max", provider.GetSettings(uint.MaxValue)?.Name);
        Assert.Equal(3, provider.SettingsById.Count);
    }

    [Fact]
    public void GetSettings_OfMissingId_LogsErrorWithTypeNameAndReturnsNull()
    {
        var provider = new CollectionProvider<Item>([new Item(1, "one")]);
        using var log = new LogCapture();
        Assert.Null(provider.GetSettings(7));
        var (type, message) = Assert.Single(log.Messages);
        Assert.Equal(LogType.Error, type);
        // `Item` is nested, so its full name holds the outer class and a plus sign; taking it from
        // `typeof` keeps the expected text right if the class moves.
        Assert.Equal($"Can't find {typeof(Item).FullName} settings with id 7", message);
    }

    /// <summary>
    /// The repeats cover neighbours, ids with others between them, and 0, which counts as a real id
    /// and not as "unset".
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 1, 1 })]
    [InlineData(new uint[] { 1, 2, 3, 2 })]
    [InlineData(new uint[] { 0, 0 })]
    public void Constructor_RefusesRepeatedIds(uint[] ids)
    {
        var exception = Assert.Throws<ArgumentException>(() => new CollectionProvider<Item>(ids.Select(id => new Item(id, "x"))));
        Assert.Contains("share the id", exception.Message);
    }

    [Fact]
    public void Constructor_OfEmptySequence_BuildsAnEmptyProvider()
    {
        var provider = new CollectionProvider<Item>([]);
        using var log = new LogCapture();
        Assert.Null(provider.GetSettings(0));
        Assert.Single(log.Errors);
    }
}
