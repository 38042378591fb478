/*
 * Checks lookups over in-memory templates, maps and window view models. A template is found by the
 * file name within its id, and an unknown template or window id gives null and a logged error, not
 * an exception. Make hands the templates to a provider and initializes it before any lookup.
 */
using Tolvane.Engine;

namespace Tolvane.Client.Tests.Databases;

public sealed class FakePrefabsProviderTests
{
    /// <summary>
    /// Folders and the final .prefab are dropped, but earlier dots belong to the name:
    /// "squad.hp.prefab" is looked up as "squad.hp".
    /// </summary>
    [Theory]
    [InlineData("lobby.prefab", "lobby")]
    [InlineData("ui/windows/lobby.prefab", "lobby")]
    [InlineData("lobby", "lobby")]
    [InlineData("squad.hp.prefab", "squad.hp")]
    public void AnId_FindsTheTemplateNamedByItsFileNameAlone(string id, string name)
    {
        FakePrefabsProvider provider = Make(new Template("lobby"), new Template("squad.hp"));

        Assert.Equal(name, provider.GetPrefabSync(id)!.Root.Name);
    }

    [Fact]
    public void NamesAreIndexedInLowerCase_TheFirstOfANameWins_AndALookupKeepsItsCase()
    {
        using var log = new LogCapture();
        var upper = new Template("Lobby");
        var lower = new Template("lobby");
        FakePrefabsProvider provider = Make(upper, lower);

        // Both templates are indexed as "lobby", and the one listed first keeps the place.
        Assert.Same(upper, provider.GetPrefabSync("lobby.prefab"));
        // The id is not lowered, so "Lobby" misses the lower-case index although a template has
        // exactly that name.
        Assert.Null(provider.GetPrefabSync("Lobby.prefab"));
        Assert.Equal(["Can't find prefab id = Lobby"], log.Errors);
    }

    [Fact]
    public async Task TheAsyncLookup_AnswersTheSameFromThePool()
    {
        var lobby = new Template("lobby");
        FakePrefabsProvider provider = Make(lobby);

        Assert.Same(lobby, await provider.GetPrefabAsync("lobby.prefab"));
        Assert.Null(await provider.GetPrefabAsync("none.prefab"));
    }

    [Fact]
    public void MapsOfAnEmptyDatabase_AreAnEmptyList_AndEachReadIsANewList()
    {
        var empty = new MapVisualSettingProvider(new MapDb { Maps = [] });
        var two = new MapVisualSettingProvider(new MapDb { Maps = ["Arena", "TestScene"] });

        Assert.Empty(empty.Maps);
        // Clearing the returned list must not reach the database: the next read still has both
        // maps.
        two.Maps.Clear();
        Assert.Equal(["Arena", "TestScene"], two.Maps);
    }

    [Fact]
    public void AnUnknownWindowId_IsLoggedAndYieldsNoCopy()
    {
        using var log = new LogCapture();
        var provider = new WindowViewModelProvider(new WindowViewModelDb { WindowViewModels = [] });

        Assert.Null(provider.GetViewModelInstance("LobbyWindow"));
        Assert.Equal(["Can't find window view model with id LobbyWindow"], log.Errors);
    }

    private static FakePrefabsProvider Make(params Template[] templates)
    {
        var provider = new FakePrefabsProvider(new PrefabSettings(templates));
        provider.Initialize();
        return provider;
    }
}
