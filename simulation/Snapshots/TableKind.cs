namespace Tolvane.Simulation;

/// <summary>Where a replicated table's rows live in the world.</summary>
internal enum TableKind
{
    /// <summary>Fields of a component on a scene object: applied into the component that exists, never added or removed.</summary>
    Scene,

    /// <summary>Value rows: inserted or overwritten when listed, deleted for a mirrored instance when not.</summary>
    Value,
}
