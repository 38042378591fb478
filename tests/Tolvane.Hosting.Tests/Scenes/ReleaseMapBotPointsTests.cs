/*
 * Cross-checks map data against the shipped settings, since either can be edited alone and break
 * the bots. The constructor reads the settings, and the tests load a map through the engine
 * fixture, initialise its scene links and compare the points with values from each preset. The
 * circle test replays the closing of each chain phase by phase, carrying the previous centre
 * forward. The two patrol tests gather problems in a list and assert at the end, so one run
 * reports all the points to move.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation;
using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Settings;

namespace Tolvane.Hosting.Tests.Scenes;

/// <summary>
/// The release map against the shipped settings, as the bots use them: however the death circle closes (any chain,
/// any preset), some reachable patrol point is inside it, and no patrol point leaves a bot without a nearby next one.
/// </summary>
public sealed class ReleaseMapBotPointsTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly SceneLoader _loader;
    private readonly GameSettings _settings;

    public ReleaseMapBotPointsTests()
    {
        _loader = new SceneLoader(_engine.Runtime.Scenes);
        // Reads the settings copied beside the test binaries. The reader's error text becomes the
        // assertion message, so a malformed file explains itself.
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "settings", "game-settings.json");
        Assert.True(GameSettingsReader.TryRead(File.ReadAllText(path), out GameSettings? settings, out string? error), error);
        _settings = settings;
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EveryChain_KeepsAReachablePatrolPointInsideEveryPhasesCircle()
    {
        var (scene, links) = LoadReleaseMap();
        var mesh = SceneNavigation.GetMesh(scene);
        var circle = links.DeathCircleSceneLinksWrapper;
        Assert.True(circle.HasDeathCircles());
        // Reachability is measured from the first spawn point only.
        Vector3 from = links.SpawnPoints[0].Transform.Position;
        var path = new NavMeshPath();
        var failures = new List<string>();

        foreach (SettingsPresetGroup group in _settings.SettingsPresets.SettingsPresets)
        {
            DeathCircleData[] phases = group.Preset.DeathCircleSettings.DeathCircles;
            Assert.NotEmpty(phases);
            for (int c = 0; c < circle.ChainCount; c++)
            {
                DeathCircleFinishPoints chain = circle.GetFinishPoints(c)!;

                // A chain shorter than the phases would silently fall back to its first centre.
                Assert.True(chain.Count >= phases.Length, $"chain {c} has {chain.Count} centres for {phases.Length} phases");
                // The first phase slides from the circle's spawn point; each later one slides from
                // the centre of the phase before it.
                Vector3 start = circle.GetSpawnPoint();
                for (int k = 0; k < phases.Length; k++)
                {
                    DeathCircleData phase = phases[k];
                    Vector3 centre = chain.GetPointByIndex(k);
                    string where = $"preset {group.Exp}, chain {c}, phase {k} (centre {centre}, radius {phase.RadiusMin})";

                    // The circle slides toward its centre no faster than it shrinks and never shrinks between phases,
                    // so a point inside the circle a phase ends with stays inside through the whole phase.
                    float slide = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(centre.X, centre.Z));
                    Assert.True(slide <= phase.RadiusStart - phase.RadiusMin + 1e-3f, $"{where}: the centre slides {slide}");
                    // The last phase has no successor to compare with. Equal radii pass: the next
                    // phase may start exactly where this one ended.
                    if (k + 1 < phases.Length)
                        Assert.True(phases[k + 1].RadiusStart >= phase.RadiusMin, $"{where}: the next phase starts smaller");

                    int inside = 0;
                    foreach (BotPatrolPoint point in links.BotPatrolPoints)
                    {
                        Vector3 at = point.Transform.Position;
                        // Uses the end radius, the smallest of the phase, and a distance that
                        // includes height. Points outside are simply skipped, not reported.
                        if (Vector3.Distance(at, centre) > phase.RadiusMin + 1e-3f)
                            continue;
                        // An unreachable point inside the circle is a failure even when another
                        // point there can be reached, since a bot could still pick it.
                        if (mesh.IsOnMesh(at) && mesh.CalculatePath(from, at, path) && path.Status == NavMeshPathStatus.Complete)
                            inside++;
                        else
                            failures.Add($"{where}: {point.SceneObject.Name} at {at} is not reachable");
                    }

                    // Counts reachable points only, so a circle holding nothing but unreachable
                    // points is reported here as well as once per point.
                    if (inside == 0)
                        failures.Add($"{where}: no patrol point inside");
                    // Must stay last in the loop body: the slide of the next phase is measured
                    // from this centre.
                    start = centre;
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join(System.Environment.NewLine, failures));
    }

    [Fact]
    public void EveryPatrolPoint_HasAnotherWithinTheBotsPreferenceRadius()
    {
        var (_, links) = LoadReleaseMap();
        BotPatrolPoint[] points = links.BotPatrolPoints;
        Assert.True(points.Length >= 2);
        var failures = new List<string>();

        // Repeated per preset because the radius is a bot setting; a point may have a neighbour
        // under one preset and be isolated under another.
        foreach (SettingsPresetGroup group in _settings.SettingsPresets.SettingsPresets)
        {
            float radius = group.Preset.BotSettings.PatrolPointPriorityRadius;
            Assert.True(radius > 0f);
            foreach (BotPatrolPoint point in points)
            {
                Vector3 at = point.Transform.Position;

                // A point the bot counts as standing on is no choice for its next walk.
                bool hasNeighbour = points.Any(other =>
                {
                    // Squared distance is compared with squared limits: for a radius of 20, d may
                    // be at most 400. Both limits are inclusive, and the reference check excludes
                    // the point itself.
                    float d = Vector3.DistanceSquared(other.Transform.Position, at);
                    return !ReferenceEquals(other, point) && d >= PathFollower.CornerReachedDistanceSqr && d <= radius * radius;
                });
                if (!hasNeighbour)
                    failures.Add($"preset {group.Exp}: {point.SceneObject.Name} at {at} has no other point within {radius}");
            }
        }

        Assert.True(failures.Count == 0, string.Join(System.Environment.NewLine, failures));
    }

    /// <summary>
    /// Runs on both maps and not just the release one. A squad id has to exist in each squad group
    /// of each preset, so removing a squad type from a single group is enough to fail.
    /// </summary>
    [Theory]
    [InlineData("Arena")]
    [InlineData("TestScene")]
    public void EveryNeutralPoint_NamesASquadTypeEveryPresetDefinesForBothGroups(string map)
    {
        var scene = _engine.Await(_loader.LoadScene(map));
        var links = FindSceneLinks(scene);
        links.InitSceneLinks(links.SceneObject);
        Assert.NotEmpty(links.NeutralSquadPoints);

        foreach (SettingsPresetGroup group in _settings.SettingsPresets.SettingsPresets)
        {
            foreach (SquadGroup squads in group.Preset.SquadSettings.SquadGroups)
            {
                foreach (NeutralSquadSpawnPoint point in links.NeutralSquadPoints)
                {
                    // Stops at the first missing id, unlike the patrol tests, so further
                    // mismatches appear only once this one is resolved.
                    Assert.True(
                        Array.Exists(squads.Squads, s => s.Id == point.SquadId),
                        $"{map}: {point.SceneObject.Name} asks for squad type {point.SquadId}, missing from preset {group.Exp}, group {squads.SettingsGroup}");
                }
            }
        }
    }

    /// <summary>
    /// Takes the map name from the settings, so choosing another release map moves these checks to
    /// it. The links are returned already initialised, and callers can read the points directly.
    /// </summary>
    private (Scene Scene, SceneLinks Links) LoadReleaseMap()
    {
        string map = _settings.ReleaseSettings.Map;
        Assert.False(string.IsNullOrEmpty(map));
        var scene = _engine.Await(_loader.LoadScene(map));
        var links = FindSceneLinks(scene);
        links.InitSceneLinks(links.SceneObject);
        return (scene, links);
    }

    /// <summary>
    /// Searches root objects only, and throws instead of returning null so a map without the
    /// component fails with its scene named.
    /// </summary>
    private static SceneLinks FindSceneLinks(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var links = root.GetComponent<SceneLinks>();
            if (links is not null)
                return links;
        }

        throw new InvalidOperationException($"{scene} has no SceneLinks root");
    }
}
