using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>A hero start place on the map: a plain marker whose object's placement is read where it stands.</summary>
public sealed class SpawnPoint : SceneComponent
{
}
