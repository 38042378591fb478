using Tolvane.App.Native.Bridge;
using Tolvane.Engine;

namespace Tolvane.App.Native.Core;

/// <summary>A callback proxy handed to a phone-side call; runs its action on the thread the phone side reports on.</summary>
public sealed class JavaCallback : IEngineAction
{
    private readonly Action? _action;

    private JavaCallback(Action? action) => _action = action;

    /// <summary>Wraps a parameterless action.</summary>
    public static JavaCallback FromAction(Action? action) => new(action);

    /// <summary>Wraps an action taking the call's result, read from its JSON text.</summary>
    public static JavaCallback<T> FromAction<T>(Action<T?>? action) => new(action);

    /// <inheritdoc />
    public void Invoke() => Run();

    /// <inheritdoc />
    public void Invoke(object? data) => Run();

    private void Run()
    {
        try
        {
            _action?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
