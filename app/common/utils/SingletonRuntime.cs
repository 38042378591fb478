using Tolvane.Engine;

namespace Tolvane.App.Common.Utils;

/// <summary>
/// The runtime in which scene singletons that do not exist yet are looked for and created. The composition root
/// sets it once, before the first singleton is asked for; main thread only.
/// </summary>
public static class SingletonRuntime
{
    /// <summary>The runtime of the app, or null before start-up.</summary>
    public static EngineRuntime? Current { get; set; }
}
