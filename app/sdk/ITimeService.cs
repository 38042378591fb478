namespace Tolvane.App.Sdk;

/// <summary>Milliseconds since the service was made.</summary>
public interface ITimeService
{
    /// <summary>Whole milliseconds since construction.</summary>
    long ElapsedMilliseconds { get; }
}
