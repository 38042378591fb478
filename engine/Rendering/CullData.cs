using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>The lists one cull fills; reused by the render context from frame to frame.</summary>
internal sealed class CullData
{
    public readonly List<VisibleLight> Lights = new();
    public readonly List<Renderer> Renderers = new();

    /// <summary>Each visible renderer's world matrix and distance to the camera, in the order of <see cref="Renderers"/>.</summary>
    public readonly List<(Matrix4x4 LocalToWorld, float Distance)> Placements = new();
    public readonly List<Renderer> ShadowCasters = new();
    public CullingParameters Parameters;
    public Plane[] Planes = new Plane[Frustum.PlaneCount];

    public void Fill(in CullingParameters parameters, RenderWorld? world)
    {
        Parameters = parameters;
        Lights.Clear();
        Renderers.Clear();
        Placements.Clear();
        ShadowCasters.Clear();
        if (world is null)
        {
            return;
        }

        Frustum.ExtractPlanes(parameters.WorldToClip, Planes);
        IReadOnlyList<Light> lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light light = lights[i];
            if (light.Intensity > 0f)
            {
                Lights.Add(new VisibleLight(light, light.Transform.LocalToWorldMatrix, light.FinalColor));
            }
        }

        IReadOnlyList<Renderer> renderers = world.Renderers;
        float shadowReach = parameters.ShadowDistance;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer renderer = renderers[i];
            if ((parameters.CullingMask & (1 << renderer.Layer)) == 0 || renderer.GetDrawMesh() is null)
            {
                continue;
            }

            // The world matrix walks the parents: computed once here and kept for the draw calls of this camera.
            Matrix4x4 localToWorld = renderer.LocalToWorldMatrix;
            Bounds bounds = renderer.LocalBounds.Transform(localToWorld);
            if (Frustum.TestPlanesAabb(Planes, bounds))
            {
                Renderers.Add(renderer);
                Placements.Add((localToWorld, Vector3.Distance(bounds.Center, parameters.CameraPosition)));
            }

            // Casters off screen still throw shadows into the view, so they are chosen by distance, not frustum.
            if (renderer.CastShadows)
            {
                float reach = shadowReach + bounds.Extents.Length();
                if (Vector3.DistanceSquared(bounds.Center, parameters.CameraPosition) <= reach * reach)
                {
                    ShadowCasters.Add(renderer);
                }
            }
        }
    }
}
