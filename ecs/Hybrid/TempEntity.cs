namespace Korframe.Ecs;

/// <summary>Marks an entity that is destroyed at the start of the next tick (<see cref="TempEntitySystem"/>).</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1040:Avoid empty interfaces", Justification = "Marker component.")]
public struct TempEntity : IComponentData
{
}
