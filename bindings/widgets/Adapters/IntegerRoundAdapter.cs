using Tolvane.Engine;

namespace Wirelace;

/// <summary>Turns a float into a whole number by the authored rounding.</summary>
public sealed class IntegerRoundAdapter : IntegerPropertyAdapter
{
    [Authored]
    private RoundingMethod _roundingMethod;

    [Authored]
    private FloatBinding? _source;

    /// <summary>How a float becomes a whole number; the numbers are those of the authored data.</summary>
    public enum RoundingMethod
    {
        /// <summary>To the nearest, halves to the even neighbour.</summary>
        Round = 0,
        Ceil = 1,
        Floor = 2,
    }

    /// <summary>Sets the authored rounding and source (template building).</summary>
    public void Configure(RoundingMethod method, FloatBinding? source)
    {
        _roundingMethod = method;
        _source = source;
    }

    /// <inheritdoc />
    protected override void Bind() => SubscribeTo(_source?.LookupProperty());

    /// <inheritdoc />
    protected override int Evaluate()
    {
        float x = _source?.GetValueOrDefault() ?? 0f;
        return _roundingMethod switch
        {
            RoundingMethod.Round => (int)MathF.Round(x, MidpointRounding.ToEven),
            RoundingMethod.Ceil => (int)MathF.Ceiling(x),
            RoundingMethod.Floor => (int)MathF.Floor(x),
            _ => (int)x,
        };
    }
}
