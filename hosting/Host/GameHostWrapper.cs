using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Simulation;

namespace Tolvane.Hosting;

/// <summary>
/// The handle of one running match that the rest of the program keeps: its host and the holder of its map scene.
/// <see cref="Dispose"/> ends the match at once (loop, then world) and starts unloading the scene; the handle must
/// not be used afterwards. Main thread only.
/// </summary>
public sealed class GameHostWrapper : IDisposable
{
    private readonly GameHost _gameHost;
    private readonly GameScene _gameScene;
    private bool _disposed;

    /// <summary>Keeps <paramref name="gameHost"/> and <paramref name="gameScene"/>.</summary>
    public GameHostWrapper(GameHost gameHost, GameScene gameScene)
    {
        ArgumentNullException.ThrowIfNull(gameHost);
        ArgumentNullException.ThrowIfNull(gameScene);
        _gameHost = gameHost;
        _gameScene = gameScene;
    }

    /// <summary>The match's world; null once disposed.</summary>
    public WorldState? WorldState => _gameHost.WorldState;

    /// <summary>The local player's user entity (on a client, the entity the authority gave it; 0 until known).</summary>
    public uint LocalPlayerEntityId => _gameHost.GameInstance?.LocalEntity ?? 0;

    /// <summary>The match's netcode loop; null once disposed.</summary>
    public GameInstance? GameInstance => _gameHost.GameInstance;

    /// <summary>The holder of the match's map scene.</summary>
    public GameScene GameScene => _gameScene;

    /// <summary>The match's host.</summary>
    public GameHost GameHost => _gameHost;

    /// <summary>Hands <paramref name="inputSample"/> to the host for its next frame.</summary>
    public void SetInput(InputSample inputSample) => _gameHost.SetInput(inputSample);

    /// <summary>
    /// Destroys the host object immediately, which disposes the loop and then the world before this returns, then
    /// disposes the scene holder (which starts the unload and returns at once). A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (SceneObject.Exists(_gameHost))
        {
            SceneObject.DestroyImmediate(_gameHost.SceneObject);
        }

        _gameScene.Dispose();
    }
}
