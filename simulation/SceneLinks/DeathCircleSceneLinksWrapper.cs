using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// The map's death-circle points, read from the death-circle root: the first active <see cref="DeathCircleSpawnPoint"/>
/// at or below it (depth first) and one <see cref="DeathCircleFinishPoints"/> chain per direct child carrying a
/// <see cref="DeathCircleFinishPoint"/>, in child order. Without a root there is no spawn point and no chain.
/// </summary>
public sealed class DeathCircleSceneLinksWrapper
{
    private readonly DeathCircleSpawnPoint? _spawnPoint;
    private readonly List<DeathCircleFinishPoints> _chains = new();

    /// <summary>Builds the wrapper over <paramref name="deathCircleRoot"/> (may be null or destroyed).</summary>
    public DeathCircleSceneLinksWrapper(SceneObject? deathCircleRoot)
    {
        if (SceneObject.IsMissing(deathCircleRoot))
            return;
        _spawnPoint = deathCircleRoot.GetComponentInChildren<DeathCircleSpawnPoint>(false);
        for (int i = 0; i < deathCircleRoot.ChildCount; i++)
        {
            var child = deathCircleRoot.GetChild(i);
            if (child.GetComponent<DeathCircleFinishPoint>() is not null)
                _chains.Add(new DeathCircleFinishPoints(_chains.Count, child));
        }
    }

    /// <summary>Number of chains.</summary>
    public int ChainCount => _chains.Count;

    /// <summary>True when a spawn point exists and there is at least one chain.</summary>
    public bool HasDeathCircles() => _spawnPoint is not null && _chains.Count > 0;

    /// <summary>World position of the spawn point now; the origin without one.</summary>
    public Vector3 GetSpawnPoint() => SceneObject.IsMissing(_spawnPoint) ? Vector3.Zero : _spawnPoint.Transform.Position;

    /// <summary>A chain chosen uniformly at random (engine random generator); null without chains.</summary>
    public DeathCircleFinishPoints? GetRandomFinishPoint() =>
        _chains.Count == 0 ? null : _chains[GameRandom.Range(0, _chains.Count)];

    /// <summary>The chain with that index; for an index past the last, logs it at info level and returns null.</summary>
    public DeathCircleFinishPoints? GetFinishPoints(int index)
    {
        if ((uint)index < (uint)_chains.Count)
            return _chains[index];
        Log.Info($"Finish point with index \"{index}\" don't exist!");
        return null;
    }
}
