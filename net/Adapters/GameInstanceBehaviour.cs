using Tolvane.Engine;

namespace Korframe.Net;

/// <summary>A scene component that hosts a match's <see cref="Net.GameInstance"/>; the derived match host does the work.</summary>
public class GameInstanceBehaviour : SceneComponent
{
    /// <summary>The match loop the object hosts; set by the derived host, read by the lagometer. Runtime state, never cloned.</summary>
    [NotAuthored]
    public GameInstance? GameInstance { get; set; }
}
