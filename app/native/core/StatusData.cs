namespace Tolvane.App.Native.Core;

/// <summary>A status record of the same shape as <see cref="NativeResult"/>.</summary>
public sealed class StatusData
{
    public bool Success { get; set; }

    public string? Error { get; set; }
}
