/*
 * Checks the path of a haptic effect from Vibrator through its vibration components to the calls
 * the phone library records. Vibrator cancels what is running and then passes the effect to each
 * active component; the Android component turns it into timings and amplitudes. Some tests read
 * Library.Vibrations at the far end, while others replace the static component list with
 * RecordingComponents to see only what Vibrator hands out. The stop time of a waveform is tested
 * with a manual clock and a main-thread context pumped by hand.
 */
using Tolvane.App.Native;
using Tolvane.App.Native.Phone;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class VibratorTests : NativeTestBase
{
    /// <summary>
    /// Timings are milliseconds, each paired with the amplitude at the same index. The longer
    /// patterns start with a silent step of length 0 and then alternate: Success is 20 ms at 40, a
    /// 20 ms pause, then 80 ms at 255.
    /// </summary>
    public static TheoryData<HapticType, long[], int[]> Patterns => new()
    {
        { HapticType.Selection, [20], [40] },
        { HapticType.LightImpact, [20], [40] },
        { HapticType.MediumImpact, [40], [127] },
        { HapticType.HeavyImpact, [80], [255] },
        { HapticType.Success, [0, 20, 20, 80], [0, 40, 0, 255] },
        { HapticType.Warning, [0, 80, 20, 40], [0, 255, 0, 127] },
        { HapticType.Failure, [0, 40, 20, 40, 20, 80, 20, 20], [0, 127, 0, 127, 0, 255, 0, 40] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Effect_CancelsFirst_ThenSendsItsWaveformOnce(HapticType type, long[] timings, int[] amplitudes)
    {
        Vibrator.Vibrate(type);

        // A cancel is recorded with empty arrays and -1; for the waveform, -1 means that it does
        // not repeat.
        Assert.Equal(
            [new VibrationCall("cancel", [], [], -1), new VibrationCall("vibrate", timings, amplitudes, -1)],
            Library.Vibrations,
            VibrationCallComparer.Instance);
    }

    /// <summary>
    /// The scaled value is cut off, not rounded: 0.16 * 255 = 40.8 gives 40 and 0.5 * 255 = 127.5
    /// gives 127. A negative fraction is not scaled at all but becomes -1.
    /// </summary>
    [Theory]
    [InlineData(0.16f, 40)]
    [InlineData(0.5f, 127)]
    [InlineData(0.7f, 178)]
    [InlineData(1f, 255)]
    [InlineData(0f, 0)]
    [InlineData(-0.2f, -1)]
    public void Amplitude_IsScaledTo255InSinglePrecision_NegativeMeaningTheDeviceDefault(float fraction, int sent)
    {
        Assert.Equal(sent, AndroidVibrationComponent.ToDeviceAmplitude(fraction));
    }

    [Fact]
    public void NoEffect_OrDisabled_ReachesNothing_AndAnUnknownEffectSendsEmptyArrays()
    {
        Vibrator.Vibrate(HapticType.None);
        Vibrator.Enabled = false;
        Vibrator.Vibrate(HapticType.HeavyImpact);
        Assert.Empty(Library.Vibrations);

        Vibrator.Enabled = true;
        // The value 9 has no pattern, so the waveform is empty, but the call is still sent. Only
        // the last recorded call is checked.
        Vibrator.Vibrate((HapticType)9);
        Assert.Equal(new VibrationCall("vibrate", [], [], -1), Library.Vibrations[^1], VibrationCallComparer.Instance);
    }

    [Fact]
    public void EveryActiveComponentTakesTheEffect_InactiveOnesNothing()
    {
        var active = new RecordingComponent(true);
        var inactive = new RecordingComponent(false);
        // The list is static and already holds the component that reaches the library, so it is
        // emptied to leave just the two recorders.
        Vibrator.Components.Clear();
        Vibrator.Components.AddRange([active, inactive]);

        Vibrator.Vibrate(HapticType.Warning);
        Vibrator.Vibrate(HapticType.Success);

        // RecordingComponent adds "cancel" only when CancelVibration is called, so these entries
        // show that Vibrator itself cancels before each effect.
        Assert.Equal(["cancel", "Warning", "cancel", "Success"], active.Calls);
        Assert.Empty(inactive.Calls);
    }

    [Fact]
    public void WaveformWithAStopTime_IsCancelledAfterItOnTheCallersContext()
    {
        var clock = new ManualClock();
        var component = new AndroidVibrationComponent(clock);
        var mainThread = new MainThreadContext();
        SynchronizationContext? previous = SynchronizationContext.Current;
        // The context is current only during the Vibrate call, so the component has to capture it
        // there for the later cancel to arrive on it.
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            component.Vibrate(VibrationPatterns.BadRoadTiming, VibrationPatterns.BadRoadAmplitude, 500, 0);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        clock.Advance(TimeSpan.FromMilliseconds(499));
        mainThread.Pump();
        Assert.Equal(["vibrate"], Library.Vibrations.Select(call => call.Operation));
        Assert.Equal([178, 0], Library.Vibrations[0].Amplitudes);
        Assert.Equal(0, Library.Vibrations[0].Repeat);

        // This reaches the stop time of 500 ms. The cancel is due now but only posted to the
        // captured context, so it is not recorded until Pump runs.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Single(Library.Vibrations);
        mainThread.Pump();
        Assert.Equal(["vibrate", "cancel"], Library.Vibrations.Select(call => call.Operation));
    }

    [Fact]
    public void HapticFeedbackBehaviour_PlaysTheEffectOfEachOperationsName()
    {
        var component = new RecordingComponent(true);
        Vibrator.Components.Clear();
        Vibrator.Components.Add(component);
        var behaviour = new HapticFeedbackBehaviour();

        behaviour.HapticSelection();
        behaviour.HapticSuccess();
        behaviour.HapticWarning();
        behaviour.HapticFailure();
        behaviour.HapticLightImpact();
        behaviour.HapticMediumImpact();
        behaviour.HapticHeavyImpact();

        Assert.Equal(
            ["Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact"],
            component.Calls.Where(call => call != "cancel"));
    }

    private sealed class RecordingComponent(bool active) : IVibrationComponent
    {
        public List<string> Calls { get; } = [];

        public bool Active => active;

        public void Vibrate(HapticType hapticType) => Calls.Add(hapticType.ToString());

        public void CancelVibration() => Calls.Add("cancel");
    }

    /// <summary>
    /// Compares timings and amplitudes element by element, so calls built separately from the same
    /// numbers match. A null equals nothing, not even another null.
    /// </summary>
    private sealed class VibrationCallComparer : IEqualityComparer<VibrationCall>
    {
        public static readonly VibrationCallComparer Instance = new();

        public bool Equals(VibrationCall? x, VibrationCall? y) =>
            x is not null && y is not null && x.Operation == y.Operation && x.Repeat == y.Repeat
            && x.Timings.SequenceEqual(y.Timings) && x.Amplitudes.SequenceEqual(y.Amplitudes);

        /// <summary>
        /// Equal calls have the same operation, so hashing that alone keeps the hash consistent
        /// with Equals.
        /// </summary>
        public int GetHashCode(VibrationCall obj) => obj.Operation.GetHashCode(StringComparison.Ordinal);
    }
}
