/*
 * Supplies small types for the tests to use as components: structs and classes that implement
 * IComponentData, with and without data, and one class that does not.
 */
namespace Korframe.Ecs.Tests.Core;

public struct Health : IComponentData
{
    public int Hp;

    public Health(int hp) => Hp = hp;
}

public struct Speed : IComponentData
{
    public float Value;
}

/// <summary>
/// Has no fields, so a row of it tells only that the entity has the component.
/// </summary>
public struct Marker : IComponentData
{
}

public struct Unregistered : IComponentData
{
}

public sealed class Behaviour : IComponentData
{
    public Behaviour(string name) => Name = name;

    public string Name { get; }
}

public sealed class OtherBehaviour : IComponentData
{
}

/// <summary>
/// Lacks IComponentData, so a type check for that interface excludes it.
/// </summary>
public sealed class NotAComponent
{
}

// Ten distinct value components for queries that include many tables.
public struct C0 : IComponentData { public int V; }
public struct C1 : IComponentData { public int V; }
public struct C2 : IComponentData { public int V; }
public struct C3 : IComponentData { public int V; }
public struct C4 : IComponentData { public int V; }
public struct C5 : IComponentData { public int V; }
public struct C6 : IComponentData { public int V; }
public struct C7 : IComponentData { public int V; }
public struct C8 : IComponentData { public int V; }
public struct C9 : IComponentData { public int V; }
