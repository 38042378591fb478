using Tolvane.App.Common.Utils;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Common.Utils;

[Collection(SingletonStatics.Name)]
public sealed class SingletonBehaviorTests : SingletonTestBase
{
    [Fact]
    public void SecondInstance_RemovesItsComponent_KeepsItsObject_AndTheFirstStays()
    {
        Scene level = Runtime.Scenes.CreateScene("Level");
        var first = new SceneObject("first", level).AddComponent<Probe>();
        var secondHolder = new SceneObject("second", level);
        using var logs = new LogCapture();
        secondHolder.AddComponent<Probe>();

        Driver.Step();

        Assert.Same(first, Probe.Instance);
        Assert.Null(secondHolder.GetComponent<Probe>());
        Assert.True(secondHolder.IsAlive);
        Assert.Same(Runtime.Scenes.PersistentScene, first.SceneObject.Scene);
        Assert.Equal(typeof(Probe), Probe.InstanceType);
        Assert.Contains(logs.Lines, line => line.Message.Contains("second", StringComparison.Ordinal) && line.Type == LogType.Info);
    }

    [Fact]
    public void Instance_FindsALoadedOne_OrCreatesAPersistentObject_AgainAfterTheOldOneIsDestroyed()
    {
        var placed = new SceneObject("placed", Runtime.Scenes.PersistentScene).AddComponent<Probe>();
        Assert.Same(placed, Probe.Instance);

        SceneObject.DestroyImmediate(placed.SceneObject);
        Assert.Null(Probe.InstanceType);
        Probe created = Probe.Instance;

        Assert.NotSame(placed, created);
        Assert.Equal("_Persistent." + nameof(Probe), created.SceneObject.Name);
        Assert.Same(Runtime.Scenes.PersistentScene, created.SceneObject.Scene);
        Probe.Initialize();
        Assert.Same(created, Probe.Instance);
    }

    private sealed class Probe : SingletonBehavior<Probe>
    {
    }
}
