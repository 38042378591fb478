/*
 * Selects a waveform in VibrationPatterns.HapticToPattern, where a value without its own case gets
 * empty arrays.
 */
namespace Tolvane.App.Native;

/// <summary>The named haptic effects.</summary>
public enum HapticType
{
    None = 0,
    Selection = 1,
    Success = 2,
    Warning = 3,
    Failure = 4,
    LightImpact = 5,
    MediumImpact = 6,
    HeavyImpact = 7,
}
