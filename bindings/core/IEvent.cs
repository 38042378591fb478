namespace Wirelace;

/// <summary>An observable event without a payload.</summary>
public interface IEvent : IReactive
{
    /// <summary>Notifies every subscriber once.</summary>
    void Dispatch();
}
