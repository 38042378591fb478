/*
 * Gives the engine tests shared helpers: components that record or expose what the engine does to
 * them, a log listener, a scratch folder and tolerant comparisons. A test adds the components to
 * objects and then reads their fields or the journal. LogCapture and TempFolder hold something
 * outside the test, an event subscription and a directory, so they belong in a using statement.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

/// <summary>An ordered record of life-cycle calls, shared by reference between a template and its clones.</summary>
internal sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();
}

/// <summary>Records every hook as "Tag:hook" into its journal.</summary>
internal class Recorder : SceneComponent
{
    /// <summary>
    /// Null until a test sets it; hooks that run before then record nothing.
    /// </summary>
    public Journal? Journal;
    public string Tag = "";

    protected override void OnWake() => Journal?.Add(Tag + ":wake");

    protected override void OnEnabled() => Journal?.Add(Tag + ":enable");

    protected override void OnUpdate() => Journal?.Add(Tag + ":update");

    protected override void OnLateUpdate() => Journal?.Add(Tag + ":late");

    protected override void OnDisabled() => Journal?.Add(Tag + ":disable");

    protected override void OnDestroyed() => Journal?.Add(Tag + ":destroy");

    protected override void OnPauseChanged(bool paused) => Journal?.Add(Tag + (paused ? ":pause" : ":resume"));

    protected override void OnQuitting() => Journal?.Add(Tag + ":quit");
}

/// <summary>
/// Shared by MarkerA and MarkerB, so a lookup by interface can match either type.
/// </summary>
internal interface IMarker
{
    int Id { get; }
}

internal sealed class MarkerA : SceneComponent, IMarker
{
    public int Value;

    public int Id => Value;
}

internal sealed class MarkerB : SceneComponent, IMarker
{
    public int Value;

    public int Id => Value;
}

/// <summary>A component with authored and runtime state, to check what clones copy.</summary>
internal sealed class CloneProbe : SceneComponent
{
    public int Authored;
    public Vector3 Offset;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Names = new();
    public Transform? Anchor;
    public SceneObject? Outside;
    public MarkerA? Sibling;

    /// <summary>
    /// Private, so it takes the attribute to have it copied to clones; SetSecret and Secret give
    /// tests access.
    /// </summary>
    [Authored]
    private float _secret;

    [NotAuthored]
    public int SkippedPublic;

    public string Label { get; set; } = "";

    /// <summary>
    /// Has a private setter, unlike Label, and the clone test expects it to start at 0 again.
    /// </summary>
    public int RuntimeCounter { get; private set; }

    public int WokenCount;

    public float Secret => _secret;

    public void SetSecret(float value) => _secret = value;

    public void Bump() => RuntimeCounter++;

    protected override void OnWake() => WokenCount++;
}

/// <summary>Collects the engine log lines raised on the current thread only, so parallel tests don't mix.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Taken at construction, so create the capture on the thread whose lines are to be counted.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.MessageLogged += OnMessage;

    public List<(LogType Type, string Message)> Messages { get; } = new();

    public void Dispose() => Log.MessageLogged -= OnMessage;

    public int Count(LogType type) => Messages.Count(m => m.Type == type);

    private void OnMessage(LogType type, string message)
    {
        if (Environment.CurrentManagedThreadId == _thread)
        {
            Messages.Add((type, message));
        }
    }
}

/// <summary>A temporary folder deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tolvane-engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string content)
    {
        string full = System.IO.Path.Combine(Path, relative);
        // Creates the subfolders named in the relative path, as WriteAllText would fail without
        // them.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return full;
    }

    public void Dispose()
    {
        try
        {
            // A delete that fails with an IOException, for example because a file is still open,
            // leaves the folder behind and doesn't fail the test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // q and -q are the same rotation, hence the absolute value. The dot product is the cosine
        // of half the angle between the two, so the default tolerance allows about 1.6 degrees.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1f - dot <= tolerance, $"expected {expected}, got {actual}");
    }
}
