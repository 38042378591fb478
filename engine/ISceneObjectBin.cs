namespace Tolvane.Engine;

/// <summary>Where <see cref="SceneObject.DestroyForReuse"/> hands a destroyed tree that kept its objects.</summary>
public interface ISceneObjectBin
{
    /// <summary>
    /// Takes <paramref name="retired"/>, destroyed and detached, for a later <see cref="SceneObject.Revive"/>, or drops
    /// it (it is then collected as any destroyed tree is). Runs inside the end-of-frame destruction; must not throw.
    /// </summary>
    void Retired(SceneObject retired);
}
