namespace Tolvane.App.Native;

/// <summary>Something that plays haptic effects.</summary>
public interface IVibrationComponent
{
    /// <summary>Whether it takes effects now.</summary>
    bool Active { get; }

    /// <summary>Plays <paramref name="hapticType"/>.</summary>
    void Vibrate(HapticType hapticType);

    /// <summary>Stops what it plays.</summary>
    void CancelVibration();
}
