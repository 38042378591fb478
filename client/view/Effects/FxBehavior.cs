using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>The main component of every effect template.</summary>
public class FxBehavior : SceneComponent
{
    /// <summary>The key of the pool the instance came from, written by the pool when it hands it out.</summary>
    [NotAuthored]
    public int PrefabId { get; set; }
}
