namespace Wirelace;

/// <summary>A subscriber that runs an action on every notice (a null action does nothing).</summary>
public sealed class AnonymousSubscriber : ISubscriber
{
    private readonly Action? _action;

    /// <summary>Makes a subscriber running <paramref name="action"/>.</summary>
    public AnonymousSubscriber(Action? action) => _action = action;

    /// <inheritdoc />
    public void OnChanged() => _action?.Invoke();

    /// <inheritdoc />
    public override string ToString() => _action is null ? nameof(AnonymousSubscriber) : $"{nameof(AnonymousSubscriber)} ({_action.Method.DeclaringType?.Name}.{_action.Method.Name})";
}
