using Tolvane.App.Native.Bridge;
using Tolvane.Engine;

namespace Tolvane.App.Native;

/// <summary>
/// Plays haptic effects through the phone side's vibration class: each effect becomes a waveform of timings and
/// amplitudes 0..255. Calls the phone side directly on the caller's thread; nothing is locked.
/// </summary>
public sealed class AndroidVibrationComponent : IVibrationComponent
{
    /// <summary>The phone-side vibration class.</summary>
    public const string VibrationsClassName = "com.quarrow.nativeservices.vibrations.Vibrations";

    private readonly INativeClass _vibrations;
    private readonly TimeProvider _clock;

    /// <summary>A component on the bridge in force, timing delayed stops on the system clock.</summary>
    public AndroidVibrationComponent()
        : this(TimeProvider.System)
    {
    }

    /// <summary>A component whose delayed stops are timed by <paramref name="clock"/>.</summary>
    public AndroidVibrationComponent(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _vibrations = NativeBridge.Current.RequireClass(VibrationsClassName);
    }

    /// <inheritdoc />
    public bool Active => true;

    /// <inheritdoc />
    public void Vibrate(HapticType hapticType)
    {
        VibrationPatterns.HapticToPattern(hapticType, out long[] timings, out float[] amplitudes);
        Vibrate(timings, amplitudes, -1, -1);
    }

    /// <summary>Plays <paramref name="timings"/> at the device's default amplitude; stops after <paramref name="milliseconds"/> when above 0.</summary>
    public void Vibrate(long[] timings, long milliseconds, int repeat)
    {
        _vibrations.CallStatic("vibrate", timings, Array.Empty<int>(), repeat);
        if (milliseconds > 0)
        {
            StopVibrationAfterDelay(milliseconds);
        }
    }

    /// <summary>
    /// Plays <paramref name="timings"/> with <paramref name="amplitudes"/> (fractions; negative for the device
    /// default); repeat -1 plays once; stops after <paramref name="milliseconds"/> when above 0.
    /// </summary>
    public void Vibrate(long[] timings, float[]? amplitudes, long milliseconds, int repeat)
    {
        if (amplitudes is null || amplitudes.Length == 0)
        {
            Vibrate(timings, milliseconds, repeat);
            return;
        }

        var converted = new int[amplitudes.Length];
        for (int i = 0; i < amplitudes.Length; i++)
        {
            converted[i] = ToDeviceAmplitude(amplitudes[i]);
        }

        _vibrations.CallStatic("vibrate", timings, converted, repeat);
        if (milliseconds > 0)
        {
            StopVibrationAfterDelay(milliseconds);
        }
    }

    /// <inheritdoc />
    public void CancelVibration() => _vibrations.CallStatic("cancel");

    /// <summary>Returns at once; after <paramref name="milliseconds"/> cancels on the caller's synchronisation context, logging a failure.</summary>
    public async void StopVibrationAfterDelay(long milliseconds)
    {
        try
        {
            await Task.Delay(TimeSpan.FromMilliseconds(milliseconds), _clock);
            CancelVibration();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>A fraction as the phone's 0..255 amplitude, truncated in single precision; negative means the device default (-1).</summary>
    internal static int ToDeviceAmplitude(float amplitude) => amplitude < 0f ? -1 : (int)(float)(amplitude * 255f);
}
