namespace Tolvane.Client.UI;

/// <summary>A service run once per frame by the update entrance.</summary>
public interface IUpdatable
{
    void Update(float deltaTime);

    void LateUpdate(float deltaTime);

    void OnQuit();

    void OnPause(bool paused);
}
