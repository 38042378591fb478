using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// One chain of death-circle centres: centre i is where phase i ends. Taken from a line of first children when
/// made; the positions are world positions at that time.
/// </summary>
public sealed class DeathCircleFinishPoints
{
    private readonly Vector3[] _centres;

    /// <summary>Makes the chain with place <paramref name="index"/> from <paramref name="root"/> and its line of first children.</summary>
    public DeathCircleFinishPoints(int index, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Index = index;
        var centres = new List<Vector3>();
        for (SceneObject? o = root; o is not null; o = o.ChildCount > 0 ? o.GetChild(0) : null)
            centres.Add(o.Transform.Position);
        _centres = centres.ToArray();
    }

    /// <summary>The chain's place among the chains of its map (0, 1, 2, ...).</summary>
    public int Index { get; }

    /// <summary>Number of centres.</summary>
    public int Count => _centres.Length;

    /// <summary>Centre <paramref name="index"/>; the first centre for an index past the end (or negative).</summary>
    public Vector3 GetPointByIndex(int index) =>
        (uint)index < (uint)_centres.Length ? _centres[index] : _centres[0];
}
