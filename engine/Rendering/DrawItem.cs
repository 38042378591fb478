using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// One draw of a recorded draw call: a renderer's sub-mesh with one material pass and its resolved render state.
/// <see cref="Pass"/> is null for shadow casters whose shader has no "ShadowCaster" pass: the backend draws those
/// with its own depth-only program.
/// </summary>
public readonly record struct DrawItem(
    Renderer Renderer,
    Mesh Mesh,
    int SubMesh,
    Material Material,
    ShaderPass? Pass,
    RenderState State,
    Matrix4x4 LocalToWorld,
    int Queue,
    float Distance,
    int Order);
