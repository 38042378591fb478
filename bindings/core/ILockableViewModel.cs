namespace Wirelace;

/// <summary>A view model whose change notices can be batched.</summary>
public interface ILockableViewModel : IViewModel
{
    /// <summary>
    /// Holds change notices of the root record back until the returned handle is disposed, which delivers each changed
    /// property once; null when there is nothing to lock (a proxy without an asset). Locking twice is refused.
    /// </summary>
    IDisposable? Lock();
}
