using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Tests one bound property against an authored condition. Subscribes to that property only while observed; the value is
/// false whenever the binding finds nothing, whatever the inversion.
/// </summary>
[AuthoredData]
public class ConditionExpression : ValueExpression<bool>
{
    [Authored]
    private ValueBinding? _source;

    [Authored]
    private Condition? _condition;

    /// <summary>Makes an expression bound to nothing.</summary>
    public ConditionExpression()
    {
    }

    /// <summary>Makes an expression testing what <paramref name="source"/> finds with <paramref name="condition"/>.</summary>
    public ConditionExpression(ValueBinding source, Condition condition)
    {
        _source = source;
        _condition = condition;
    }

    /// <inheritdoc />
    public override bool Value
    {
        get
        {
            if (_source is null || _condition is null)
            {
                return false;
            }

            IReactive? property = _source.LookupProperty();
            return property is not null && _condition.Match(property, _source.PropertyType);
        }
    }

    /// <inheritdoc />
    protected override void Bind() => Lifetime.Retain(_source?.LookupProperty(), this);
}
