/*
 * Keeps the slider on its object and a bound float in step, with Apply writing the slider and its
 * change notices reaching the property through Submit.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Binds a slider: every value change is written.</summary>
public sealed class SliderBound : FloatBound
{
    /// <summary>
    /// Made once, so every enable subscribes the same delegate.
    /// </summary>
    private readonly Action<float> _submit;
    private UISlider? _slider;

    /// <summary>Makes the bound.</summary>
    public SliderBound() => _submit = Submit;

    /// <inheritdoc />
    protected override void OnWake() => _slider = SceneObject.GetComponent<UISlider>();

    /// <inheritdoc />
    protected override void Apply(float value)
    {
        if (!SceneObject.IsMissing(_slider))
        {
            _slider.Value = value;
        }
    }

    /// <inheritdoc />
    protected override void Bind()
    {
        if (!SceneObject.IsMissing(_slider))
        {
            // Held in Lifetime because OnDisabled releases it there.
            Lifetime.Retain(_slider.ValueChanged.Subscribe(_submit));
        }
    }
}
