using Tolvane.Engine;
using Tolvane.Hosting;

namespace Tolvane.Client;

/// <summary>The scene holder of a client match: disposing it gives its view id back, then unloads the map.</summary>
public sealed class GameSceneView : GameScene
{
    private readonly bool[] _gameViewIdsPool;
    private bool _freed;

    /// <summary>Holds <paramref name="scene"/> drawn as view <paramref name="gameViewId"/> of the shared id flags.</summary>
    public GameSceneView(Scene scene, int gameViewId, bool[] gameViewIdsPool)
        : base(scene)
    {
        ArgumentNullException.ThrowIfNull(gameViewIdsPool);
        ArgumentOutOfRangeException.ThrowIfNegative(gameViewId);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(gameViewId, gameViewIdsPool.Length);
        _gameViewIdsPool = gameViewIdsPool;
        GameViewId = gameViewId;
    }

    /// <summary>The view id this match is drawn on.</summary>
    public int GameViewId { get; }

    public override void Dispose()
    {
        if (!_freed)
        {
            _freed = true;
            _gameViewIdsPool[GameViewId] = false;
        }

        base.Dispose();
    }
}
