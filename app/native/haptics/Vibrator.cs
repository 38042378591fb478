namespace Tolvane.App.Native;

/// <summary>
/// Plays haptic effects through every active vibration component; each effect cancels the one playing first, so two
/// effects never overlap. Main thread.
/// </summary>
public static class Vibrator
{
    private static List<IVibrationComponent>? _components;

    /// <summary>Whether effects play at all; true at start.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The components effects go to: one phone-side component, made on first use.</summary>
    internal static List<IVibrationComponent> Components => _components ??= [new AndroidVibrationComponent()];

    /// <summary>Plays <paramref name="hapticType"/> after cancelling what plays; None, or <see cref="Enabled"/> off, does nothing.</summary>
    public static void Vibrate(HapticType hapticType)
    {
        if (hapticType == HapticType.None || !Enabled)
        {
            return;
        }

        CancelVibration();
        List<IVibrationComponent> components = Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].Active)
            {
                components[i].Vibrate(hapticType);
            }
        }
    }

    /// <summary>Stops what every active component plays.</summary>
    public static void CancelVibration()
    {
        List<IVibrationComponent> components = Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].Active)
            {
                components[i].CancelVibration();
            }
        }
    }

    internal static void ResetForTests()
    {
        _components = null;
        Enabled = true;
    }
}
