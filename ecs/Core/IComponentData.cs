namespace Korframe.Ecs;

/// <summary>Marker of every component type, value or reference.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1040:Avoid empty interfaces", Justification = "Marker constraint of the tables.")]
public interface IComponentData
{
}
