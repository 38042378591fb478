namespace Korframe.Ecs;

/// <summary>A scene component's way out of a world, kept by its object's head in entering order.</summary>
public delegate void LeaveWorldDelegate(IHybridWorld world);
