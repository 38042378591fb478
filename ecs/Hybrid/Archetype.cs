namespace Korframe.Ecs;

/// <summary>One entry of a spawner's template list: the head of the template's root object.</summary>
public struct Archetype
{
    /// <summary>The template root's head; its <see cref="KorframeInstance.InstanceName"/> is the spawner's key.</summary>
    public KorframeInstance? Instance;

    /// <summary>An entry for a template head.</summary>
    public Archetype(KorframeInstance? instance) => Instance = instance;
}
