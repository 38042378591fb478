namespace Tolvane.Client.View;

/// <summary>What a pooled instance does when it is made and when it goes back to its pool.</summary>
public interface IPoolObject
{
    /// <summary>Runs once, when the pool makes the instance.</summary>
    void Init();

    /// <summary>Runs each time the instance goes back to its pool, before it is parked.</summary>
    void Clear();
}
