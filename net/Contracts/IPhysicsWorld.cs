namespace Korframe.Net;

/// <summary>A disposable marker for a physics world; it has no operations of its own.</summary>
public interface IPhysicsWorld : IDisposable
{
}
