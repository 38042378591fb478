namespace Tolvane.Client.View;

/// <summary>An effect that a timed pool takes back on its own after it has played.</summary>
public class TimedDisposeFxBehavior : FxBehavior
{
    /// <summary>How long the effect plays before the timed pool takes it back, in seconds.</summary>
    public double DestroyDelayS;
}
