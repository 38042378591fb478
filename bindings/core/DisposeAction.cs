namespace Wirelace;

/// <summary>A handle that runs an action on its first <see cref="Dispose"/> and forgets it; later calls do nothing.</summary>
public sealed class DisposeAction : IDisposable
{
    private Action? _action;

    private DisposeAction(Action? action) => _action = action;

    /// <summary>A new handle running <paramref name="action"/> once when disposed.</summary>
    public static DisposeAction Create(Action? action) => new(action);

    /// <inheritdoc />
    public void Dispose()
    {
        Action? action = _action;
        _action = null;
        action?.Invoke();
    }
}
