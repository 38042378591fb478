using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>A light that culling found affecting the view.</summary>
public readonly record struct VisibleLight(Light Light, Matrix4x4 LocalToWorldMatrix, Color FinalColor)
{
    /// <summary>The light's forward axis, the third row of its local-to-world matrix in row-vector form.</summary>
    public Vector4 Forward => new(LocalToWorldMatrix.M31, LocalToWorldMatrix.M32, LocalToWorldMatrix.M33, 0f);
}
