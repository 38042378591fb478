using Tolvane.Engine;

namespace Tolvane.Hosting;

/// <summary>
/// Loads map scenes additively, one at a time, and hands back the loaded scene. A long-lived service: it listens to
/// the engine's scene-loaded event for its whole life. Overlapping callers on the main thread wait their turn
/// (each wait yields one turn of the main loop); the busy flag is cleared when a load ends, whether it succeeded
/// or failed, so a failed load never blocks the loads behind it. Main thread only.
/// </summary>
public sealed class SceneLoader
{
    private readonly SceneManager _scenes;

    /// <summary>Makes the loader over <paramref name="scenes"/> and subscribes to its scene-loaded event.</summary>
    public SceneLoader(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _scenes = scenes;
        _scenes.SceneLoaded += SceneManagerOnSceneLoaded;
    }

    /// <summary>True from the start of a load until it has completed (or failed).</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The scene the engine reported loaded last; null before any.</summary>
    public Scene? LastLoadedScene { get; private set; }

    /// <summary>
    /// Loads the scene file <paramref name="sceneName"/> additively once no other load of this loader runs and
    /// completes with the loaded scene. A missing or malformed scene fails the task with the engine's exception.
    /// </summary>
    public async Task<Scene> LoadScene(string sceneName)
    {
        while (IsBusy)
            await Task.Yield();
        IsBusy = true;
        try
        {
            // The engine's own result is the scene just loaded, even if something else loads scenes meanwhile.
            return await _scenes.LoadSceneAsync(sceneName);
        }
        finally
        {
            IsBusy = false;
        }
    }

    /// <summary>Whether a map scene of that name ships with the application (only those can be loaded).</summary>
    public bool IsKnownScene(string? sceneName) => sceneName is not null && _scenes.IsShippedScene(sceneName);

    /// <summary>The names of the shipped scenes, sorted ordinally. Reads the assets folder and allocates the list.</summary>
    public IReadOnlyList<string> GetSceneNames() => _scenes.GetShippedSceneNames();

    /// <summary>The scene-loaded handler: remembers the scene.</summary>
    public void SceneManagerOnSceneLoaded(Scene scene) => LastLoadedScene = scene;
}
