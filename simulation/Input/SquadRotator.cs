using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>Turns the ring of a hero's squad anchors about the world's up axis. Allocation-free.</summary>
public sealed class SquadRotator
{
    private readonly Transform _squadAnchorsRoot;

    /// <summary>A rotator over the transform of a hero's anchor ring.</summary>
    public SquadRotator(Transform squadAnchorsRoot)
    {
        ArgumentNullException.ThrowIfNull(squadAnchorsRoot);
        _squadAnchorsRoot = squadAnchorsRoot;
    }

    /// <summary>The ring's yaw in degrees: the y Euler angle of its local rotation, in [0, 360).</summary>
    public float CurrentAngle => _squadAnchorsRoot.LocalEulerAngles.Y;

    /// <summary>
    /// Adds <paramref name="angle"/> degrees to the ring's yaw; positive turns clockwise seen from above (forward
    /// toward right). The anchors are the ring's children, so they move with it.
    /// </summary>
    public void Rotate(float angle)
    {
        Vector3 euler = _squadAnchorsRoot.LocalEulerAngles;
        _squadAnchorsRoot.LocalRotation = Orientation.Euler(euler.X, euler.Y + angle, euler.Z);
    }

    /// <summary><see cref="Rotate"/> by −<paramref name="angle"/>.</summary>
    public void RotateLeft(float angle) => Rotate(-angle);

    /// <summary><see cref="Rotate"/> by <paramref name="angle"/>.</summary>
    public void RotateRight(float angle) => Rotate(angle);
}
