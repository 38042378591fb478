namespace Tolvane.App.Native.Bridge;

/// <summary>
/// What the game implements for the phone side's "EngineAction": the end of an asynchronous call. The phone side
/// calls it on one of its own threads; the data object's text form is the result JSON.
/// </summary>
public interface IEngineAction
{
    /// <summary>The call ended without a result object.</summary>
    void Invoke();

    /// <summary>The call ended with <paramref name="data"/>, whose <see cref="object.ToString"/> is the result JSON.</summary>
    void Invoke(object? data);
}
