namespace Tolvane.App.Native.Phone;

/// <summary>One call the vibration class took: "vibrate" with its waveform, or "cancel" with empty arrays.</summary>
public sealed record VibrationCall(string Operation, long[] Timings, int[] Amplitudes, int Repeat);
