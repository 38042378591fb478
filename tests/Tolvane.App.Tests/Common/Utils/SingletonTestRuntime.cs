using Tolvane.App.Common.Utils;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Common.Utils;

/// <summary>Scene singletons are per type and process: their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonStatics
{
    public const string Name = "Singleton statics";
}

/// <summary>A fresh runtime that singletons are created in; every object it made is destroyed at the end, which clears the singletons.</summary>
public abstract class SingletonTestBase : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tolvane-singletons-" + Guid.NewGuid().ToString("N"));

    protected SingletonTestBase()
    {
        Directory.CreateDirectory(_folder);
        Runtime = new EngineRuntime(new EngineOptions { AssetsPath = _folder, PreferencesPath = Path.Combine(_folder, "prefs.json") });
        Driver = new HeadlessDriver(Runtime);
        SingletonRuntime.Current = Runtime;
    }

    protected EngineRuntime Runtime { get; }

    protected HeadlessDriver Driver { get; }

    public void Dispose()
    {
        foreach (Scene scene in Runtime.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.RootObjects.ToArray())
            {
                SceneObject.DestroyImmediate(root);
            }
        }

        SingletonRuntime.Current = null;
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
