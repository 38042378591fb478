/*
 * Checks BattleCameraUpdater, which creates a camera for one view, keeps it on a hero and turns
 * stick and drag input into directions relative to that camera. The constructor prepares a scene
 * and a prefab provider holding the game camera template; xUnit makes a new instance of the class
 * per test case, so none of this carries over. InitializeForTarget must run before the updater has
 * a camera, and MadeFor does that for the tests that need just one. Tests that depend on following
 * then run a frame, since the camera moves with the runtime.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Cameras;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;
using EngineCamera = Tolvane.Engine.Rendering.Camera;

namespace Tolvane.Client.Tests.View;

public sealed class BattleCameraUpdaterTests
{
    /// <summary>
    /// Largest distance allowed between directions about one unit long.
    /// </summary>
    private const float Tolerance = 1e-5f;
    private readonly EngineRuntime _runtime = new();
    private readonly Scene _scene;
    private readonly FakePrefabsProvider _prefabs;

    public BattleCameraUpdaterTests()
    {
        _scene = _runtime.Scenes.CreateScene("match");
        // The updater is given no scene, so the active one is set here, before a test creates a
        // camera.
        _runtime.Scenes.SetActiveScene(_scene);
        _prefabs = new FakePrefabsProvider(new PrefabSettings([VisualTemplates.CreateGameCamera()]));
        _prefabs.Initialize();
    }

    /// <summary>
    /// The view's layer is 29 plus its id, and the mask loses the other two view layers while
    /// gaining its own. In the fourth row view 1 starts with bits 0, 5, 29 and 31: 29 and 31 go, 30
    /// is added, and 0 and 5 stay.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 29, -1 & ~(1 << 30) & ~(1 << 31))]
    [InlineData(1, -1, 30, -1 & ~(1 << 29) & ~(1 << 31))]
    [InlineData(2, -1, 31, -1 & ~(1 << 29) & ~(1 << 30))]
    [InlineData(1, (1 << 0) | (1 << 5) | (1 << 29) | (1 << 31), 30, (1 << 0) | (1 << 5) | (1 << 30))]
    [InlineData(0, 0, 29, 1 << 29)]
    public void EachView_PutsItsFollowCameraOnItsOwnLayer_RendersToItsDisplay_AndMasksOutTheOtherViews(int viewId, int templateMask, int layer, int mask)
    {
        // The mask is changed on the template, so it has to be set before the updater makes its
        // camera from it.
        _prefabs.GetPrefabSync(PrefabNames.GameCamera)!.Root.GetComponent<EngineCamera>()!.CullingMask = templateMask;
        var updater = new BattleCameraUpdater(_prefabs, new CameraSettings());

        updater.InitializeForTarget(Hero("hero", Vector3.Zero), viewId);

        CameraView view = updater.CameraView!;
        Assert.Equal(layer, view.VirtualCamera!.SceneObject.Layer);
        Assert.Equal(viewId, updater.GameCamera!.TargetDisplay);
        Assert.Equal(mask, updater.GameCamera.CullingMask);
    }

    [Fact]
    public void ThreeViews_EachCameraFollowsItsOwnHero()
    {
        var updaters = new BattleCameraUpdater[3];
        var heroes = new Transform[3];
        for (int view = 0; view < 3; view++)
        {
            // Heroes stand 200 units apart, so a camera following the wrong one would miss the 0.5
            // limit below by far.
            heroes[view] = Hero("hero" + view, new Vector3(200f * view, 0f, 10f));
            updaters[view] = new BattleCameraUpdater(_prefabs, new CameraSettings());
            updaters[view].InitializeForTarget(heroes[view], view);
        }

        // Only the middle hero moves, by 5 and 3 units. The one-second frame gives its camera time
        // to catch up to within 0.5 of its offset.
        heroes[1].Position = new Vector3(205f, 0f, 13f);
        _runtime.RunFrame(1f);

        for (int view = 0; view < 3; view++)
        {
            CameraView camera = updaters[view].CameraView!;
            // Three virtual cameras share the scene, and each brain must have picked the one
            // belonging to its own view.
            Assert.Same(camera.VirtualCamera, camera.SceneObject.GetComponent<VirtualCameraBrain>()!.ActiveVirtualCamera);
            Vector3 offset = camera.Transform.Position - heroes[view].Position;
            Assert.True(Vector3.Distance(camera.VirtualCamera!.Offset, offset) < 0.5f, $"view {view} is {offset} from its hero");
        }
    }

    /// <summary>
    /// At yaw 90 the camera faces +X, so stick up gives ground (1, 0) and stick right gives (0,
    /// -1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    public void TheStick_TurnsIntoAGroundDirectionRelativeToTheCamera(float yaw, float stickX, float stickY, float groundX, float groundZ)
    {
        BattleCameraUpdater updater = MadeFor(0);
        // Concatenate applies the first rotation first: the camera is tilted 45 degrees down, then
        // turned about the vertical axis. Yaw 90 makes its forward about (0.707, -0.707, 0), whose
        // ground part points along +X.
        Quaternion pitch = Orientation.LookRotation(new Vector3(0f, -0.70710677f, 0.70710677f));
        updater.CameraView!.Transform.Rotation = Quaternion.Concatenate(pitch, Orientation.Euler(0f, yaw, 0f));
        var sample = new InputSample { MoveDirection = new Vector2(stickX, stickY) };

        updater.ModifyInputSample(ref sample);

        AssertClose(new Vector2(groundX, groundZ), sample.MoveDirection);
        // CameraDirection carries the full forward, downward part included; only MoveDirection is
        // flattened to the ground.
        Assert.Equal(updater.CameraView.Transform.Forward, sample.CameraDirection);
    }

    [Fact]
    public void ACameraLookingDownAt45Degrees_KeepsStickUpAsGroundForward_AndWritesItsForward()
    {
        BattleCameraUpdater updater = MadeFor(0);
        updater.CameraView!.Transform.Rotation = Orientation.LookRotation(new Vector3(0f, -0.7071f, 0.7071f));
        var sample = new InputSample { MoveDirection = new Vector2(0f, 1f) };

        updater.ModifyInputSample(ref sample);

        // The ground part of this forward is only 0.7071 long, yet full stick must still give
        // length 1, so the flattened direction has to be normalized.
        AssertClose(new Vector2(0f, 1f), sample.MoveDirection);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -0.7071f, 0.7071f)), sample.CameraDirection) < Tolerance);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.6f, -0.8f, -0.6f, -0.8f)]
    public void ACameraLookingStraightDown_NeverYieldsNaN_TheTopOfThePictureIsForward(float stickX, float stickY, float groundX, float groundZ)
    {
        BattleCameraUpdater updater = MadeFor(0);
        CameraView view = updater.CameraView!;
        // An offset straight up with no damping puts the camera right above the hero after one
        // frame. Its forward then has no ground part, and normalizing that zero vector would give
        // NaN.
        view.VirtualCamera!.Offset = new Vector3(0f, 25f, 0f);
        view.VirtualCamera.Damping = 0f;
        _runtime.RunFrame(1f / 30f);
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), view.Transform.Forward) < Tolerance);
        var sample = new InputSample { MoveDirection = new Vector2(stickX, stickY) };

        updater.ModifyInputSample(ref sample);

        // Catches NaN as well, because a comparison with NaN is false and the assertion fails.
        AssertClose(new Vector2(groundX, groundZ), sample.MoveDirection);
        Assert.True(float.IsFinite(sample.CameraDirection.Y));
    }

    [Fact]
    public void BeforeTheHeroIsFound_TheSampleStaysAsItIs_AndNothingElseHappens()
    {
        // InitializeForTarget is deliberately not called, so each of the three calls below has to
        // cope without a camera.
        var updater = new BattleCameraUpdater(_prefabs, new CameraSettings { CameraSpeedFactor = 3f });
        var sample = new InputSample { MoveDirection = new Vector2(0.6f, 0.8f) };

        updater.ModifyInputSample(ref sample);
        updater.Update();
        updater.ApplyClientInputSample(new ClientInputSample { CameraInputDelta = new Vector2(2f, 5f) });

        Assert.Equal(new Vector2(0.6f, 0.8f), sample.MoveDirection);
        Assert.Equal(Vector3.Zero, sample.CameraDirection);
        Assert.Null(updater.GameCamera);
        // The plane array exists before there is a camera, but its entries are still default.
        Assert.All(updater.FrustumPlanes, p => Assert.Equal(default, p));
    }

    [Fact]
    public void ACameraDrag_AddsDragTimesSpeedFactorDegreesOfYaw_OnceTheAppHasRunASecond()
    {
        BattleCameraUpdater updater = MadeFor(0, speedFactor: 3f);
        _runtime.RunFrame(1f);
        Transform camera = updater.CameraView!.Transform;
        // Set after the frame has run, so that following does not change the rotation before the
        // drag is applied.
        camera.Rotation = Orientation.Euler(60f, 10f, 0f);

        // A horizontal drag of 2 times the factor 3 adds 6 degrees to the yaw of 10, giving 16.
        // The vertical 5 leaves the pitch at 60.
        updater.ApplyClientInputSample(new ClientInputSample { CameraInputDelta = new Vector2(2f, 5f) });

        Vector3 euler = camera.EulerAngles;
        Assert.Equal(60f, euler.X, 3);
        Assert.Equal(16f, euler.Y, 3);
    }

    [Fact]
    public void Update_RefillsTheSamePlaneArray_AndDispose_DestroysTheCamera()
    {
        BattleCameraUpdater updater = MadeFor(2);
        // Taken before Update to prove that the planes are written into this same array, so a
        // caller may keep the reference.
        System.Numerics.Plane[] planes = updater.FrustumPlanes;

        updater.Update();
        Assert.Same(planes, updater.FrustumPlanes);
        // A default plane has a normal of length 0, so this tells filled entries from untouched
        // ones.
        Assert.All(planes, p => Assert.True(p.Normal.LengthSquared() > 0.5f));
        // Kept in a local before Dispose, because the object is examined once the updater has let
        // go of its camera.
        SceneObject camera = updater.CameraView!.SceneObject;

        updater.Dispose();
        _runtime.RunFrame(0f);

        Assert.True(camera.IsDestroyed);
        Assert.Null(updater.GameCamera);
    }

    /// <summary>
    /// The hero stands at the origin, so tests using this helper can treat the camera's position as
    /// its offset.
    /// </summary>
    private BattleCameraUpdater MadeFor(int viewId, float speedFactor = 1f)
    {
        var updater = new BattleCameraUpdater(_prefabs, new CameraSettings { CameraSpeedFactor = speedFactor });
        updater.InitializeForTarget(Hero("hero", Vector3.Zero), viewId);
        return updater;
    }

    private Transform Hero(string name, Vector3 position)
    {
        var hero = new SceneObject(name, _scene);
        hero.Transform.Position = position;
        return hero.Transform;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
