using Tolvane.Engine;

namespace Tolvane.App.Native;

/// <summary>A scene component whose operations, bound to UI events, play the haptic effect of their name.</summary>
public sealed class HapticFeedbackBehaviour : SceneComponent
{
    public void HapticSelection() => Vibrator.Vibrate(HapticType.Selection);

    public void HapticSuccess() => Vibrator.Vibrate(HapticType.Success);

    public void HapticWarning() => Vibrator.Vibrate(HapticType.Warning);

    public void HapticFailure() => Vibrator.Vibrate(HapticType.Failure);

    public void HapticLightImpact() => Vibrator.Vibrate(HapticType.LightImpact);

    public void HapticMediumImpact() => Vibrator.Vibrate(HapticType.MediumImpact);

    public void HapticHeavyImpact() => Vibrator.Vibrate(HapticType.HeavyImpact);
}
