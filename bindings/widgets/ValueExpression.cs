namespace Wirelace;

/// <summary>An expression with a value, computed each time it is read (never cached).</summary>
public abstract class ValueExpression<T> : Expression, IProperty<T>
{
    /// <inheritdoc />
    public abstract T Value { get; }
}
