/*
 * Gives the pool tests a fresh runtime with an active match scene, a PoolManager and two
 * templates, one plain and one with a UI rectangle. Tests borrow from Pool by template and place
 * loose objects in the match scene through MakeObject. Disposing the bed disposes the pool.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Tests.View;

/// <summary>A runtime with a match scene and the shared pool at its far-away place.</summary>
internal sealed class PoolTestBed : IDisposable
{
    public static readonly Vector3 PoolPosition = new(3000f, 3000f, 3000f);

    public PoolTestBed()
    {
        Runtime = new EngineRuntime();
        Scene = Runtime.Scenes.CreateScene("match");
        // Activated before the pool is made, so a root found in the persistent scene was put there
        // on purpose and not by default.
        Runtime.Scenes.SetActiveScene(Scene);
        Pool = new PoolManager(Runtime, "GameViewPool", PoolPosition, editorMode: false);
        Unit = MakeTemplate("unit");
        Bar = MakeBarTemplate("bar");
    }

    public EngineRuntime Runtime { get; }

    public Scene Scene { get; }

    public PoolManager Pool { get; }

    public Template Unit { get; }

    public Template Bar { get; }

    /// <summary>
    /// Passing false leaves out the PoolObject component, which gives a template that the pool has
    /// to refuse.
    /// </summary>
    public static Template MakeTemplate(string name, bool withPoolObject = true)
    {
        var template = new Template(name);
        if (withPoolObject)
        {
            template.Root.AddComponent<PoolObject>();
        }

        return template;
    }

    /// <summary>
    /// The layout set here is what a returned bar must go back to.
    /// </summary>
    public static Template MakeBarTemplate(string name)
    {
        var template = new Template(name);
        UIRectangle rect = template.Root.AddComponent<UIRectangle>();
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(1f, 2f);
        rect.SizeDelta = new Vector2(100f, 12f);
        template.Root.AddComponent<PoolObject>();
        return template;
    }

    public SceneObject MakeObject(string name) => new(name, Scene);

    public void Dispose() => Pool.Dispose();
}
