/*
 * Checks that loading the game databases fails with a message that points to the fault when one
 * file is missing, malformed or inconsistent. The constructor copies the shipped files into a
 * temporary folder, each theory case breaks one of them there, and GameDbLoader reads the result
 * through Resources. A separate test loads the unbroken copy, which shows that the failures come
 * from the breaks and not from the copying.
 */
using Tolvane.Engine;

namespace Tolvane.Client.Tests.Databases;

public sealed class GameDbLoaderTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart, since xUnit builds a new instance, and so a new copy, for each
    /// one.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tolvane-db-" + Guid.NewGuid().ToString("N"));

    public GameDbLoaderTests()
    {
        // A copy of the shipped databases and view models that each case breaks in one place.
        foreach (string folder in new[] { "databases", "viewmodels" })
        {
            Directory.CreateDirectory(Path.Combine(_root, folder));
            // GetFiles does not descend into subfolders, so a file shipped deeper down would be
            // absent from the copy.
            foreach (string file in Directory.GetFiles(Path.Combine(Resources.DefaultRoot, folder)))
            {
                File.Copy(file, Path.Combine(_root, folder, Path.GetFileName(file)));
            }
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Null content stands for a deleted file, and the last value is a fragment of the expected
    /// message. The final row damages a view model rather than a database, so the load has to read
    /// the view models that the window records name.
    /// </summary>
    [Theory]
    [InlineData("databases/heroes.json", null, "databases/heroes.json: the file is missing")]
    [InlineData("databases/squads.json", "{ \"PrefabName\": ", "databases/squads.json:")]
    [InlineData("databases/heroes.json", "{ \"HealthBarYOffset\": 1, \"HalfHeightCharacter\": 1 }", "Heroes")]
    [InlineData("databases/heroes.json", "{ \"HealthBarYOffset\": 1, \"HalfHeightCharacter\": 1, \"Heroes\": [], \"Extra\": 1 }", "Extra")]
    [InlineData("databases/heroes.json", "{ \"HealthBarYOffset\": 1, \"HalfHeightCharacter\": 1, \"Heroes\": [ { \"Id\": 1, \"PrefabName\": \"a\", \"RunAnimationMaxSpeedValue\": 1 }, { \"Id\": 1, \"PrefabName\": \"b\", \"RunAnimationMaxSpeedValue\": 1 } ] }", "the hero id 1 is listed twice")]
    [InlineData("databases/heroes.json", "{ \"HealthBarYOffset\": 1, \"HalfHeightCharacter\": 1, \"Heroes\": [ { \"Id\": 2, \"PrefabName\": \"\", \"RunAnimationMaxSpeedValue\": 1 } ] }", "hero 2 PrefabName is empty")]
    [InlineData("databases/heroes.json", "{ \"HealthBarYOffset\": 1, \"HalfHeightCharacter\": 1, \"Heroes\": [ null ] }", "a hero record is null")]
    [InlineData("databases/colors.json", "{ \"AllyHeroColor\": [1, 0, 0] }", "four channels")]
    [InlineData("databases/maps.json", "{ \"Maps\": [\"Arena\", \" \"] }", "map 1 is empty")]
    [InlineData("databases/window-view-models.json", "{ \"WindowViewModels\": [ { \"Id\": \"LobbyWindow\", \"ViewModel\": \"viewmodels/none.json\" } ] }", "the view model 'viewmodels/none.json' of window 'LobbyWindow' is missing")]
    [InlineData("databases/window-view-models.json", "{ \"WindowViewModels\": [ { \"Id\": \"A\", \"ViewModel\": \"viewmodels/lobby-window.json\" }, { \"Id\": \"A\", \"ViewModel\": \"viewmodels/lobby-window.json\" } ] }", "the window id 'A' is listed twice")]
    [InlineData("viewmodels/lobby-window.json", "{ \"name\": \"lobby-window\", \"table\": { \"properties\": [ { \"path\": \"x\" ", "viewmodels/lobby-window.json")]
    public void ABrokenDatabase_FailsTheLoad_NamingTheFileAndTheFault(string file, string? content, string message)
    {
        string path = Path.Combine(_root, file);
        if (content is null)
        {
            File.Delete(path);
        }
        else
        {
            // The text replaces the whole file, so a row about one bad record must still supply
            // the other required properties, or a different fault could be reported first.
            File.WriteAllText(path, content);
        }

        // Assert.Throws accepts exactly this type, so a JSON parser's own exception escaping the
        // loader would fail the case.
        var error = Assert.Throws<InvalidDataException>(() => GameDbLoader.Load(new Resources(_root)));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCopy_LoadsAsShipped()
    {
        GameDb db = GameDbLoader.Load(new Resources(_root));

        Assert.NotEmpty(db.HeroDb.Heroes);
    }
}
