using System.Text.Json;
using Tolvane.App.Native.Bridge;
using Tolvane.Engine;

namespace Tolvane.App.Native.Core;

/// <summary>
/// A callback proxy whose action takes the call's result: the data object's text form read as JSON into
/// <typeparamref name="T"/>. A text that does not read as <typeparamref name="T"/> is logged once and dropped;
/// the action then does not run.
/// </summary>
public sealed class JavaCallback<T> : IEngineAction
{
    private readonly Action<T?>? _action;

    internal JavaCallback(Action<T?>? action) => _action = action;

    /// <inheritdoc />
    public void Invoke() => Run(default);

    /// <inheritdoc />
    public void Invoke(object? data)
    {
        T? value;
        try
        {
            value = ConvertObject(data);
        }
        catch (JsonException exception)
        {
            Log.Error($"[JavaCallback] Dropped a native result that does not read as {typeof(T).Name}: {exception.Message}");
            return;
        }

        Run(value);
    }

    /// <summary>Null gives the default of <typeparamref name="T"/>; anything else is its text form read as JSON.</summary>
    internal static T? ConvertObject(object? value)
    {
        if (value is null)
        {
            return default;
        }

        string text = value.ToString() ?? throw new JsonException("The result object has no text form.");
        return JsonSerializer.Deserialize<T>(text, NativeJson.Options);
    }

    private void Run(T? value)
    {
        try
        {
            _action?.Invoke(value);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
