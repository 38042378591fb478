/*
 * Replaces the analytics wrapper in tests: SendEvent adds to a list that the test reads back, and
 * the lifecycle methods do nothing.
 */
using Tolvane.App.Sdk;

namespace Tolvane.App.Tests.Analytics;

/// <summary>An analytics wrapper that keeps a copy of every event it is handed.</summary>
internal sealed class RecordingTallo : ITalloWrapper
{
    public List<(string Name, KeyValuePair<string, object>[]? Parameters, bool Flush)> Events { get; } = [];

    public string FullDeviceId => string.Empty;

    public string DeviceId => string.Empty;

    public void Initialize(string token)
    {
    }

    /// <summary>
    /// The spread copies the pairs into a new array, so later changes to the caller's dictionary
    /// leave the record alone.
    /// </summary>
    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush) =>
        Events.Add((eventName, parameters is null ? null : [.. parameters], flush));

    public void Update(float deltaTime)
    {
    }

    public void LateUpdate(float deltaTime)
    {
    }

    public void OnQuit()
    {
    }

    public void OnPause(bool pauseStatus)
    {
    }
}
