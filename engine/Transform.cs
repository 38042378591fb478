using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// The placement of a <see cref="SceneObject"/>: local position, rotation and scale relative to its parent, and the
/// world values derived from them through the chain of parents.
/// </summary>
/// <remarks>
/// <para>Conventions, kept in all logic: left-handed, y up, +z forward, +x right. A positive rotation about an axis
/// turns clockwise when looking along that axis, so +90 degrees about y turns forward (0,0,1) into right (1,0,0)
/// and +90 degrees about x turns forward into down (0,-1,0). Quaternions follow System.Numerics
/// (<c>Vector3.Transform(v, q)</c> rotates v by q; <c>parent * local</c> applies local first).</para>
/// <para>Euler angles are degrees applied in the order z, then x, then y (yaw last); reads return each angle in
/// [0, 360). See <see cref="Orientation"/> for the conversions.</para>
/// <para>World values are computed on demand by walking up the parents (cost grows with depth, nothing is cached
/// or allocated). World scale (<see cref="LossyScale"/>) is the product of the local scales, exact only
/// without skew. Main thread only.</para>
/// </remarks>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent's transform, or null for a root.</summary>
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => SceneObject.ChildCount;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation relative to the parent (kept normalised).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Normalize(value);
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Orientation.ToEulerAngles(_localRotation);
        set => _localRotation = Orientation.Euler(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            Transform? parent = Parent;
            return parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.LocalToWorldMatrix);
        }

        set
        {
            Transform? parent = Parent;
            _localPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            Quaternion rotation = _localRotation;
            for (Transform? up = Parent; up is not null; up = up.Parent)
            {
                rotation = up._localRotation * rotation;
            }

            return rotation;
        }

        set
        {
            Transform? parent = Parent;
            _localRotation = Normalize(parent is null ? value : Quaternion.Inverse(parent.Rotation) * value);
        }
    }

    /// <summary>World rotation as Euler degrees (z, then x, then y).</summary>
    public Vector3 EulerAngles
    {
        get => Orientation.ToEulerAngles(Rotation);
        set => Rotation = Orientation.Euler(value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 scale = _localScale;
            for (Transform? up = Parent; up is not null; up = up.Parent)
            {
                scale *= up._localScale;
            }

            return scale;
        }
    }

    /// <summary>The world direction of local +z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-parent matrix (System.Numerics row-vector form: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector form: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Matrix4x4 matrix = LocalMatrix;
            for (Transform? up = Parent; up is not null; up = up.Parent)
            {
                matrix *= up.LocalMatrix;
            }

            return matrix;
        }
    }

    /// <summary>World-to-local matrix; identity when the chain has a zero scale (no inverse exists).</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Index among the siblings (scene roots for a root).</summary>
    public int SiblingIndex => SceneObject.GetSiblingIndex();

    /// <summary>The child transform at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => SceneObject.GetChild(index).Transform;

    /// <summary>Moves this object among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index) => SceneObject.SetSiblingIndexCore(index);

    /// <summary>
    /// Re-parents the object (null makes it a root of its scene) and appends it to the new parent's children.
    /// With <paramref name="keepWorldPlacement"/> the world position, rotation and (approximately) scale are kept and
    /// the local values change; without it the local values are kept and the world placement follows the new parent.
    /// A detached tree parented into a scene enters it: its components wake and enable.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true) =>
        SceneObject.SetParentCore(parent?.SceneObject, keepWorldPlacement);

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets the local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        LocalRotation = localRotation;
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>, up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 direction = worldPoint - Position;
        if (direction.LengthSquared() > 0f)
        {
            Rotation = Orientation.LookRotation(direction, worldUp);
        }
    }

    /// <summary>A local point to world space (position, rotation and scale applied).</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    /// <summary>A world point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A local direction to world space: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>A world direction to local space: rotation only, length kept.</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A local vector to world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <inheritdoc />
    public override string ToString() => SceneObject.Name;

    internal void SetWorldPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Transform? parent = Parent;
        if (parent is null)
        {
            _localScale = scale;
            return;
        }

        Vector3 parentScale = parent.LossyScale;
        _localScale = new Vector3(
            parentScale.X == 0f ? scale.X : scale.X / parentScale.X,
            parentScale.Y == 0f ? scale.Y : scale.Y / parentScale.Y,
            parentScale.Z == 0f ? scale.Z : scale.Z / parentScale.Z);
    }

    private static Quaternion Normalize(Quaternion value)
    {
        float lengthSquared = value.LengthSquared();
        if (lengthSquared == 0f || float.IsNaN(lengthSquared))
        {
            return Quaternion.Identity;
        }

        return MathF.Abs(lengthSquared - 1f) < 1e-6f ? value : Quaternion.Normalize(value);
    }
}
