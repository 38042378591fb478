using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>Instances of effect templates by template, parked inactive under the pool's own root. Main thread only.</summary>
/// <typeparam name="T">The effect component.</typeparam>
public interface IFxPool<T> : IDisposable
    where T : FxBehavior
{
    /// <summary>The root idle instances are parked under.</summary>
    Transform Root { get; }

    /// <summary>An inactive instance of <paramref name="template"/>; the caller places and activates it.</summary>
    T Get(T template);

    /// <summary>Takes an instance back now.</summary>
    void Return(T instance);

    /// <summary>Takes an instance back once it has played (at once in the plain pool).</summary>
    void DeferredReturn(T instance);

    /// <summary>Takes back the effects whose time is up; call every frame.</summary>
    void ReturnFinishedEffects();
}
