namespace Tolvane.App.Native;

/// <summary>
/// The waveform of each haptic effect: timings in milliseconds alternating between waiting and vibrating segments,
/// each with the amplitude (a fraction 0..1) of the same index.
/// </summary>
public static class VibrationPatterns
{
    public static readonly long[] SelectionTiming = [20];
    public static readonly float[] SelectionAmplitude = [0.16f];
    public static readonly long[] LightImpactTiming = [20];
    public static readonly float[] LightImpactAmplitude = [0.16f];
    public static readonly long[] MediumImpactTiming = [40];
    public static readonly float[] MediumImpactAmplitude = [0.5f];
    public static readonly long[] HeavyImpactTiming = [80];
    public static readonly float[] HeavyImpactAmplitude = [1f];
    public static readonly long[] SuccessPattern = [0, 20, 20, 80];
    public static readonly float[] SuccessPatternAmplitude = [0f, 0.16f, 0f, 1f];
    public static readonly long[] WarningPattern = [0, 80, 20, 40];
    public static readonly float[] WarningPatternAmplitude = [0f, 1f, 0f, 0.5f];
    public static readonly long[] FailurePattern = [0, 40, 20, 40, 20, 80, 20, 20];
    public static readonly float[] FailurePatternAmplitude = [0f, 0.5f, 0f, 0.5f, 0f, 1f, 0f, 0.16f];
    public static readonly long[] BadRoadTiming = [40, 200];
    public static readonly float[] BadRoadAmplitude = [0.7f, 0f];

    /// <summary>The pattern of <paramref name="hapticType"/>; empty arrays for None and any unknown value. The arrays are shared: do not change them.</summary>
    public static void HapticToPattern(HapticType hapticType, out long[] timings, out float[] amplitudes)
    {
        (timings, amplitudes) = hapticType switch
        {
            HapticType.Selection => (SelectionTiming, SelectionAmplitude),
            HapticType.LightImpact => (LightImpactTiming, LightImpactAmplitude),
            HapticType.MediumImpact => (MediumImpactTiming, MediumImpactAmplitude),
            HapticType.HeavyImpact => (HeavyImpactTiming, HeavyImpactAmplitude),
            HapticType.Success => (SuccessPattern, SuccessPatternAmplitude),
            HapticType.Warning => (WarningPattern, WarningPatternAmplitude),
            HapticType.Failure => (FailurePattern, FailurePatternAmplitude),
            _ => ([], []),
        };
    }
}
