using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// What a render pipeline draws through: it records camera set-up, draw calls, the skybox, shadow casters and command
/// buffers for one camera, and <see cref="Submit"/> hands them to the backend. Culling and the filtering and sorting
/// of draw lists happen here, so every backend draws the same lists. Recording allocates nothing once its lists have
/// grown. Main thread only.
/// </summary>
public sealed class RenderContext
{
    private static readonly PassTag ShadowCasterTag = new("ShadowCaster");

    private readonly RenderCommandList _commands = new();
    private readonly List<CullData> _culls = new();
    private DrawItem[] _draws = new DrawItem[256];
    private int _drawCount;
    private int _cullsUsed;

    public RenderContext(IRenderBackend backend, RenderWorld? world = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        World = world;
    }

    public IRenderBackend Backend { get; }

    /// <summary>What culling looks at; null uses each camera's own runtime.</summary>
    public RenderWorld? World { get; }

    /// <summary>Whether draws of the same shader and material may be merged by the backend (sorting keeps them together).</summary>
    public bool BatchingEnabled { get; set; }

    /// <summary>Commands recorded since the last submit.</summary>
    public int PendingCommandCount => _commands.Count;

    /// <summary>
    /// The projection matrix as the device expects it when drawing into a texture. Clip space here already is the
    /// device's (depth -w to w, y up in texture rows from the bottom), so it comes back unchanged.
    /// </summary>
    public static Matrix4x4 GetGpuProjectionMatrix(in Matrix4x4 projection, bool renderIntoTexture) => projection;

    /// <summary>Makes <paramref name="camera"/> current: its target, view and projection, and the camera's shader values.</summary>
    public void SetupCameraProperties(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ref RenderCommand c = ref _commands.Add(RenderCommandType.SetupCamera);
        c.Camera = camera;
        c.Matrix = camera.WorldToCameraMatrix;
        c.Matrix2 = camera.ProjectionMatrix;
        c.Rect = camera.PixelRect;
    }

    /// <summary>Finds the visible lights and renderers; the results are valid until <see cref="Submit"/>.</summary>
    public CullingResults Cull(ref CullingParameters parameters)
    {
        if (_cullsUsed == _culls.Count)
        {
            _culls.Add(new CullData());
        }

        CullData data = _culls[_cullsUsed++];
        data.Fill(parameters, World ?? parameters.Camera.Runtime?.Rendering);
        return new CullingResults(data);
    }

    /// <summary>Draws the visible renderers that pass the filter, with the passes and sorting of the drawing settings.</summary>
    public void DrawRenderers(CullingResults cullingResults, ref DrawingSettings drawingSettings, ref FilteringSettings filteringSettings)
    {
        RenderStateBlock none = default;
        DrawRenderers(cullingResults, ref drawingSettings, ref filteringSettings, ref none);
    }

    /// <summary>As the other overload, with parts of every pass's state replaced by <paramref name="stateBlock"/>.</summary>
    public void DrawRenderers(CullingResults cullingResults, ref DrawingSettings drawingSettings, ref FilteringSettings filteringSettings, ref RenderStateBlock stateBlock)
    {
        CullData data = cullingResults.Data;
        int start = _drawCount;
        Camera? sortCamera = drawingSettings.SortingSettings.Camera;
        bool ownCamera = sortCamera is null || sortCamera == data.Parameters.Camera;
        Vector3 eye = ownCamera ? data.Parameters.CameraPosition : sortCamera!.Transform.Position;
        List<Renderer> renderers = data.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            Renderer renderer = renderers[r];
            Mesh? mesh = renderer.GetDrawMesh();
            if (mesh is null)
            {
                continue;
            }

            (Matrix4x4 localToWorld, float distance) = data.Placements[r];
            if (!ownCamera)
            {
                distance = Vector3.Distance(renderer.LocalBounds.Transform(localToWorld).Center, eye);
            }

            int slots = Math.Min(renderer.MaterialCount, mesh.SubMeshCount);
            for (int s = 0; s < slots; s++)
            {
                Material? material = renderer.GetDrawMaterial(s);
                if (material is null || material.IsDestroyed || !filteringSettings.Accepts(renderer, material.RenderQueue))
                {
                    continue;
                }

                for (int t = 0; t < DrawingSettings.MaxPassTags; t++)
                {
                    PassTag tag = drawingSettings.GetShaderPassName(t);
                    if (tag.IsEmpty)
                    {
                        break;
                    }

                    int passIndex = material.Shader.FindPass(tag);
                    if (passIndex < 0 || !material.GetShaderPassEnabled(tag))
                    {
                        continue;
                    }

                    ShaderPass pass = material.Shader.Passes[passIndex];
                    RenderState state = stateBlock.Apply(pass.State.Resolve(material));
                    AddDraw(new DrawItem(renderer, mesh, s, material, pass, state, localToWorld, material.RenderQueue, distance, _drawCount - start));
                }
            }
        }

        int count = _drawCount - start;
        if (drawingSettings.SortingSettings.Criteria != SortingCriteria.None && count > 1)
        {
            SpanSort.Sort(_draws.AsSpan(start, count), new DrawItemComparer(drawingSettings.SortingSettings.Criteria));
        }

        ref RenderCommand c = ref _commands.Add(RenderCommandType.DrawRenderers);
        c.DrawStart = start;
        c.DrawCount = count;
        c.Batched = BatchingEnabled;
    }

    /// <summary>Draws the sky behind what is drawn, when the camera clears to the skybox.</summary>
    public void DrawSkybox(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ref RenderCommand c = ref _commands.Add(RenderCommandType.DrawSkybox);
        c.Camera = camera;
        c.Color = camera.BackgroundColor;
    }

    /// <summary>
    /// Draws the shadow casters of the light into the current target with the current view and projection: their
    /// "ShadowCaster" pass where the shader has one, the backend's depth-only program otherwise.
    /// </summary>
    public void DrawShadows(ref ShadowDrawingSettings settings)
    {
        CullData data = settings.CullingResults.Data;
        int start = _drawCount;
        if ((uint)settings.LightIndex < (uint)data.Lights.Count)
        {
            Light light = data.Lights[settings.LightIndex].Light;
            List<Renderer> casters = data.ShadowCasters;
            for (int r = 0; r < casters.Count; r++)
            {
                AddShadowCaster(casters[r], light, start);
            }
        }

        ref RenderCommand c = ref _commands.Add(RenderCommandType.DrawShadows);
        c.Id = settings.LightIndex;
        c.DrawStart = start;
        c.DrawCount = _drawCount - start;
        // Depth-only drawing does not depend on order.
        c.Batched = BatchingEnabled;
    }

    /// <summary>Copies the buffer's commands; the buffer can be cleared right after.</summary>
    public void ExecuteCommandBuffer(CommandBuffer commandBuffer)
    {
        ArgumentNullException.ThrowIfNull(commandBuffer);
        _commands.AddRange(commandBuffer.Commands);
    }

    /// <summary>Hands everything recorded to the backend, then empties the lists (culling results end here).</summary>
    public void Submit()
    {
        try
        {
            Backend.Execute(_commands.Span, _draws.AsSpan(0, _drawCount));
        }
        finally
        {
            _commands.Clear();
            Array.Clear(_draws, 0, _drawCount);
            _drawCount = 0;
            _cullsUsed = 0;
        }
    }

    private void AddShadowCaster(Renderer renderer, Light light, int start)
    {
        Mesh? mesh = renderer.GetDrawMesh();
        if (mesh is null || (light.CullingMask & (1 << renderer.Layer)) == 0)
        {
            return;
        }

        Matrix4x4 localToWorld = renderer.LocalToWorldMatrix;
        int slots = Math.Min(renderer.MaterialCount, mesh.SubMeshCount);
        for (int s = 0; s < slots; s++)
        {
            Material? material = renderer.GetDrawMaterial(s);
            if (material is null || material.IsDestroyed || material.RenderQueue > RenderQueue.GeometryLast || !material.GetShaderPassEnabled(ShadowCasterTag))
            {
                continue;
            }

            int passIndex = material.Shader.FindPass(ShadowCasterTag);
            ShaderPass? pass = passIndex >= 0 ? material.Shader.Passes[passIndex] : null;
            RenderState state = pass?.State.Resolve(material) ?? RenderState.Default;
            AddDraw(new DrawItem(renderer, mesh, s, material, pass, state, localToWorld, material.RenderQueue, 0f, _drawCount - start));
        }
    }

    private void AddDraw(in DrawItem item)
    {
        if (_drawCount == _draws.Length)
        {
            Array.Resize(ref _draws, _drawCount * 2);
        }

        _draws[_drawCount++] = item;
    }
}
