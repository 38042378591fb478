/*
 * Times mesh queries, a sphere overlap and a character move against one loaded scene. Setup steps
 * a headless runtime until the scene is in, takes the mesh and physics scene from it, and only
 * then draws points, since each draw is tested against the mesh. The three mesh queries walk the
 * point arrays through a shared cursor, while the overlap and the move repeat one fixed input.
 * Path calls reuse a single path object and the overlap a single hit array, so neither creates its
 * own per call.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Engine.Physics;
using Tolvane.Simulation;

namespace Tolvane.Bench.Navigation;

/// <summary>
/// Mesh and physics queries on the release map ("Arena"): each operation is one query between points drawn once,
/// reproducibly, on the mesh. Setup also prints the spread (mean, median and 99th percentile) of single path calculations, measured
/// after the JIT has optimised them, which the per-iteration statistics cannot show.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    /// <summary>
    /// Must stay a power of two: indices wrap by masking with PairCount - 1.
    /// </summary>
    private const int PairCount = 1024;
    private readonly Vector3[] _from = new Vector3[PairCount];
    private readonly Vector3[] _to = new Vector3[PairCount];
    private readonly Collider[] _hits = new Collider[100];
    private readonly NavMeshPath _path = new();
    private NavMesh _mesh = null!;
    private PhysicsScene _physics = null!;
    private CharacterController _hero = null!;
    private Vector3 _crowd;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new EngineRuntime();
        NavigationSetup.Install(runtime);
        SceneLinksComponents.Register(runtime.Components);
        var load = runtime.Scenes.LoadSceneAsync("Arena");
        var driver = new HeadlessDriver(runtime);
        driver.StepUntil(() => load.IsCompleted, 10);
        var scene = load.GetAwaiter().GetResult();
        _mesh = SceneNavigation.GetMesh(scene);
        _physics = PhysicsScene.GetOrCreate(scene);

        // The fixed seed repeats the points only while the order of draws holds; an extra draw
        // here shifts the later pairs and the crowd offsets.
        var random = new Random(12345);
        for (int i = 0; i < PairCount; i++)
        {
            _from[i] = RandomOnMesh(random);
            _to[i] = RandomOnMesh(random);
        }

        // A crowd of 100 squads on the target layer around one point, as in a big fight.
        _crowd = _from[0];
        // Offsets reach 6 on x and z, so a corner squad is about 8.5 from the centre. All hundred
        // centres thus fall within the overlap benchmark's radius of 10, matching the length of
        // _hits.
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("Squad" + i, scene) { Layer = GameConstants.SquadTargetLayer };
            o.Transform.Position = _crowd + new Vector3((float)(random.NextDouble() * 12 - 6), 0f, (float)(random.NextDouble() * 12 - 6));
            var sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = 1f;
            sphere.IsTrigger = true;
        }
        var hero = new SceneObject("Hero", scene);
        hero.Transform.Position = new Vector3(11f, 0f, 0f); // beside the plaza's east wall
        _hero = hero.AddComponent<CharacterController>();
        _hero.Center = new Vector3(0f, 1f, 0f);
        PhysicsSettings.AutoSyncTransforms = false;
        PhysicsSettings.AutoSimulation = false;
        // With automatic syncing off, the positions set above reach the physics scene through this
        // call, so it has to follow the last placement.
        _physics.SyncTransforms();

        PrintPathSpread();
    }

    [Benchmark]
    public bool CalculatePath()
    {
        int i = Next();
        return _mesh.CalculatePath(_from[i], _to[i], _path);
    }

    [Benchmark]
    public bool Raycast()
    {
        int i = Next();
        return _mesh.Raycast(_from[i], _to[i], out _);
    }

    [Benchmark]
    public bool SamplePosition()
    {
        int i = Next();
        return _mesh.SamplePosition(_to[i] + new Vector3(1.5f, 0.5f, -1.5f), out _, 5f);
    }

    [Benchmark]
    public int OverlapSphere100Near() => _physics.OverlapSphere(_crowd, 10f, _hits, 1 << GameConstants.SquadTargetLayer, true);

    [Benchmark]
    public CollisionFlags Move()
    {
        // Pushes into the wall and back, so the position stays put across iterations.
        var flags = _hero.Move(new Vector3(0.27f, -0.33f, 0.05f));
        // Both moves are timed as one operation, but only the first one's flags are returned.
        _hero.Move(new Vector3(-0.27f, -0.33f, -0.05f));
        return flags;
    }

    private int Next()
    {
        int i = _next;
        // After index 1023, 1024 & 1023 gives 0 and the pairs start over.
        _next = (_next + 1) & (PairCount - 1);
        return i;
    }

    private Vector3 RandomOnMesh(Random random)
    {
        // Rejection sampling over x and z from -59 to 59 at height 0; it ends only if the mesh
        // covers part of that square.
        while (true)
        {
            var p = new Vector3((float)(random.NextDouble() * 118 - 59), 0f, (float)(random.NextDouble() * 118 - 59));
            if (_mesh.IsOnMesh(p))
                return p;
        }
    }

    private void PrintPathSpread()
    {
        const int Calls = 20000;
        var micros = new double[Calls];
        JitWarmUp.Run(i => _mesh.CalculatePath(_from[i & (PairCount - 1)], _to[i & (PairCount - 1)], _path), JitWarmUp.Default, PairCount);
        for (int i = 0; i < Calls; i++)
        {
            int k = i & (PairCount - 1);
            long start = Stopwatch.GetTimestamp();
            _mesh.CalculatePath(_from[k], _to[k], _path);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        // The percentiles are read by position, so the order must be ascending: p50 is index
        // 10000, p99 index 19800, and the maximum the last.
        Array.Sort(micros);
        Console.WriteLine(FormattableString.Invariant(
            $"// CalculatePath over {Calls} calls after JIT warm-up: mean {Mean(micros):F2} us, p50 {micros[Calls / 2]:F2} us, p99 {micros[Calls * 99 / 100]:F2} us, max {micros[^1]:F2} us; mesh {_mesh.PolygonCount} polygons, {_mesh.LinkCount} links"));
    }

    private static double Mean(double[] values)
    {
        double sum = 0;
        foreach (double v in values)
        {
            sum += v;
        }

        return sum / values.Length;
    }
}
