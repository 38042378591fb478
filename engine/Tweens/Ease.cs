namespace Tolvane.Engine.Tweens;

/// <summary>Easing curves: how a tween's progress (0 to 1 over its duration) maps to the share of the change applied.</summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutQuad = 3,
    OutCubic = 4,

    /// <summary>Goes to the end and back <c>flashes</c> times (even counts end where they started).</summary>
    Flash = 5,

    /// <summary>As <see cref="Flash"/>, slow at first.</summary>
    InFlash = 6,

    /// <summary>As <see cref="Flash"/>, slowing down towards the end.</summary>
    OutFlash = 7,
}
