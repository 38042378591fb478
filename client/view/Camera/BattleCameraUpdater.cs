using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;
using EngineCamera = Tolvane.Engine.Rendering.Camera;

namespace Tolvane.Client.View;

/// <summary>
/// The battle camera of one match view. Each view's camera renders to the display of its view id and is driven only
/// by its own follow camera, told apart by the layer reserved for that view: the camera renders its own reserved
/// layer and none of the others'. The updater keeps the camera's frustum planes for visibility tests (refilled in
/// place, allocation-free), turns the stick into a ground direction relative to the camera, and applies camera drag.
/// Main thread only.
/// </summary>
public sealed class BattleCameraUpdater : IDisposable
{
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly CameraSettings _cameraSettings;
    private readonly Plane[] _frustumPlanes = new Plane[Frustum.PlaneCount];
    private CameraView? _cameraView;

    /// <summary>Keeps the template provider and the camera settings.</summary>
    public BattleCameraUpdater(IPrefabsProvider prefabsProvider, CameraSettings cameraSettings)
    {
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        ArgumentNullException.ThrowIfNull(cameraSettings);
        _prefabsProvider = prefabsProvider;
        _cameraSettings = cameraSettings;
    }

    /// <summary>The layer of each view's follow camera, by view id.</summary>
    public static IReadOnlyList<int> VirtualCameraLayers { get; } = [29, 30, 31];

    /// <summary>The camera that renders this view, or null before <see cref="InitializeForCharacter"/> and after disposal.</summary>
    public EngineCamera? GameCamera => _cameraView is not null && SceneObject.Exists(_cameraView) ? _cameraView.GameCamera : null;

    /// <summary>The six frustum planes of <see cref="GameCamera"/> as of the last <see cref="Update"/>.</summary>
    public Plane[] FrustumPlanes => _frustumPlanes;

    /// <summary>The camera view made for the local hero, or null.</summary>
    public CameraView? CameraView => _cameraView;

    /// <summary>
    /// Makes the camera from the camera template in the hero's scene, makes its follow camera follow the hero, and
    /// gives both the layer, display and culling mask of <paramref name="viewId"/>. Nothing happens without a template.
    /// </summary>
    public void InitializeForCharacter(CharacterBehaviour characterBehaviour, int viewId) =>
        InitializeForTarget(characterBehaviour?.Transform ?? throw new ArgumentNullException(nameof(characterBehaviour)), viewId);

    /// <summary>The same as <see cref="InitializeForCharacter"/> for any target transform.</summary>
    public void InitializeForTarget(Transform target, int viewId)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentOutOfRangeException.ThrowIfNegative(viewId);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(viewId, VirtualCameraLayers.Count);
        Template? template = _prefabsProvider.GetPrefabSync(PrefabNames.GameCamera);
        Scene? scene = target.SceneObject.Scene;
        if (template is null || scene is null)
        {
            return;
        }

        SceneObject camera = SceneObject.Instantiate(template, scene);
        _cameraView = camera.GetComponent<CameraView>();
        if (_cameraView?.VirtualCamera is null || _cameraView.GameCamera is null)
        {
            Log.Error("The camera template " + PrefabNames.GameCamera + " lacks its camera or follow camera.");
            SceneObject.Destroy(camera);
            _cameraView = null;
            return;
        }

        _cameraView.VirtualCamera.Follow = target;
        ApplyMask(viewId);
    }

    /// <summary>Refills <see cref="FrustumPlanes"/> from the camera; nothing without one.</summary>
    public void Update()
    {
        EngineCamera? camera = GameCamera;
        if (camera is not null)
        {
            Frustum.ExtractPlanes(camera, _frustumPlanes);
        }
    }

    /// <summary>
    /// Turns the sample's stick direction into a ground direction relative to the camera (stick up moves away from the
    /// camera along the ground, stick right to the camera's right) and writes the camera's forward into
    /// <see cref="InputSample.CameraDirection"/>. Without a camera the sample is left as it is. A camera looking
    /// straight down has no ground forward; the top of its picture (its up axis on the ground) stands in for it, so the
    /// sample never carries NaN.
    /// </summary>
    public void ModifyInputSample(ref InputSample sample)
    {
        if (_cameraView is null || SceneObject.IsMissing(_cameraView))
        {
            return;
        }

        Transform camera = _cameraView.Transform;
        Vector3 forward = camera.Forward;
        Vector3 ground = new(forward.X, 0f, forward.Z);
        if (ground.LengthSquared() < 1e-8f)
        {
            Vector3 up = camera.Up;
            ground = new Vector3(up.X, 0f, up.Z);
        }

        Quaternion look = ground.LengthSquared() < 1e-8f || !float.IsFinite(ground.LengthSquared())
            ? Quaternion.Identity
            : Orientation.LookRotation(Vector3.Normalize(ground), Vector3.UnitY);
        Vector3 moved = Vector3.Transform(new Vector3(sample.MoveDirection.X, 0f, sample.MoveDirection.Y), look);
        Vector2 move = new(moved.X, moved.Z);
        sample.MoveDirection = float.IsFinite(move.X) && float.IsFinite(move.Y) ? move : Vector2.Zero;
        sample.CameraDirection = float.IsFinite(forward.X) && float.IsFinite(forward.Y) && float.IsFinite(forward.Z) ? forward : Vector3.Zero;
    }

    /// <summary>
    /// Camera drag: turns the camera about world up by the drag's x times the camera speed factor (degrees), blended
    /// by the game time since start-up clamped to 0..1, so from the first second on the turn is taken at once.
    /// </summary>
    public void ApplyClientInputSample(ClientInputSample clientInputSample)
    {
        ArgumentNullException.ThrowIfNull(clientInputSample);
        if (_cameraView is null || SceneObject.IsMissing(_cameraView))
        {
            return;
        }

        Transform camera = _cameraView.Transform;
        Vector3 euler = camera.EulerAngles;
        Quaternion target = Orientation.Euler(euler.X, euler.Y + (clientInputSample.CameraInputDelta.X * _cameraSettings.CameraSpeedFactor), euler.Z);
        double sinceStart = _cameraView.Runtime?.Time.TimeSinceStart ?? 0d;
        float blend = (float)Math.Clamp(sinceStart, 0d, 1d);
        camera.Rotation = Quaternion.Normalize(Quaternion.Lerp(camera.Rotation, target, blend));
    }

    /// <summary>Destroys the camera, if there is one.</summary>
    public void Dispose()
    {
        if (_cameraView is not null && SceneObject.Exists(_cameraView))
        {
            SceneObject.Destroy(_cameraView.SceneObject);
        }

        _cameraView = null;
    }

    private void ApplyMask(int viewId)
    {
        CameraView view = _cameraView!;
        int ownLayer = VirtualCameraLayers[viewId];
        view.VirtualCamera!.SceneObject.Layer = ownLayer;
        EngineCamera camera = view.GameCamera!;
        camera.TargetDisplay = viewId;
        int mask = camera.CullingMask;
        for (int i = 0; i < VirtualCameraLayers.Count; i++)
        {
            int layer = VirtualCameraLayers[i];
            mask = layer == ownLayer ? mask | (1 << layer) : mask & ~(1 << layer);
        }

        camera.CullingMask = mask;
    }
}
