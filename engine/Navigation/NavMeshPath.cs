using System.Numerics;

namespace Tolvane.Engine.Navigation;

/// <summary>
/// A path calculated on a navigation mesh: its corners from start to end (both included) and its status.
/// Reusable: a new calculation overwrites it, and its corner buffer only grows, so calculating again into
/// the same object allocates nothing once the buffer is large enough.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[8];

    /// <summary>Status of the last calculation; <see cref="NavMeshPathStatus.Invalid"/> before any.</summary>
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>Number of corners (0 for an invalid path, else at least 2: start and end).</summary>
    public int CornerCount { get; private set; }

    /// <summary>The corners, valid until the next calculation into this path. No copy.</summary>
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, CornerCount);

    /// <summary>Corner <paramref name="index"/> (0 is the start).</summary>
    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount)
            ThrowIndex(index);
        return _corners[index];
    }

    /// <summary>Copies the corners into <paramref name="buffer"/> and returns how many were written (at most its length).</summary>
    public int GetCornersNonAlloc(Vector3[] buffer)
    {
        int n = Math.Min(buffer.Length, CornerCount);
        Array.Copy(_corners, buffer, n);
        return n;
    }

    /// <summary>A new array with the corners. Allocates.</summary>
    public Vector3[] GetCorners() => Corners.ToArray();

    /// <summary>Length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++)
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    /// <summary>Makes the path empty and invalid.</summary>
    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Clear() => CornerCount = 0;

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length)
            Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ThrowIndex(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {CornerCount} corners.");
}
