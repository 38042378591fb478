namespace Tolvane.Engine.UI;

/// <summary>The tints of a selectable's states, a multiplier and the fade time between them (seconds).</summary>
public readonly record struct UIColorBlock(UIColor Normal, UIColor Highlighted, UIColor Pressed, UIColor Selected, UIColor Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>White idle, slightly darker when highlighted and pressed, half-transparent grey when disabled.</summary>
    public static readonly UIColorBlock Default = new(
        UIColor.White,
        new UIColor(0.96f, 0.96f, 0.96f),
        new UIColor(0.78f, 0.78f, 0.78f),
        new UIColor(0.96f, 0.96f, 0.96f),
        new UIColor(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The tint of <paramref name="state"/>, multiplier applied.</summary>
    public UIColor For(UISelectionState state)
    {
        UIColor c = state switch
        {
            UISelectionState.Highlighted => Highlighted,
            UISelectionState.Pressed => Pressed,
            UISelectionState.Selected => Selected,
            UISelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return new UIColor(c.R * ColorMultiplier, c.G * ColorMultiplier, c.B * ColorMultiplier, c.A * ColorMultiplier);
    }
}
