using Tolvane.Engine;

namespace Wirelace;

/// <summary>Whether two bound values of the same kind are equal.</summary>
public sealed class EqualityAdapter : BooleanPropertyAdapter
{
    [Authored]
    private ValueBinding? _first;

    [Authored]
    private ValueBinding? _second;

    /// <summary>Sets the two authored bindings (template building).</summary>
    public void Configure(ValueBinding? first, ValueBinding? second)
    {
        _first = first;
        _second = second;
    }

    /// <inheritdoc />
    protected override void Bind()
    {
        SubscribeTo(_first?.LookupProperty());
        SubscribeTo(_second?.LookupProperty());
    }

    /// <inheritdoc />
    protected override bool Evaluate() => _first is not null && _first.Equals(_second);
}
