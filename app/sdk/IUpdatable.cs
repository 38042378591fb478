namespace Tolvane.App.Sdk;

/// <summary>A per-frame service of the update entrance: frame updates, quit and pause, on the main thread.</summary>
public interface IUpdatable
{
    /// <summary>Once per frame with its scaled duration in seconds.</summary>
    void Update(float deltaTime);

    /// <summary>Once per frame after every <see cref="Update"/>.</summary>
    void LateUpdate(float deltaTime);

    /// <summary>The application is quitting.</summary>
    void OnQuit();

    /// <summary>The application is paused (true) or resumed (false).</summary>
    void OnPause(bool pauseStatus);
}
