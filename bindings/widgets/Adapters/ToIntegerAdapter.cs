using Tolvane.Engine;

namespace Wirelace;

/// <summary>A bound value as a whole number by its authored kind; floats and parsed texts are truncated toward zero.</summary>
public sealed class ToIntegerAdapter : IntegerPropertyAdapter
{
    [Authored]
    private ValueBinding? _source;

    /// <summary>The authored source.</summary>
    public ValueBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <inheritdoc />
    protected override void Bind() => SubscribeTo(_source?.LookupProperty());

    /// <inheritdoc />
    protected override int Evaluate()
    {
        if (_source is { PropertyType: PropertyType.Integer })
        {
            // Read as an int, not through a float, so large values stay exact.
            return _source.LookupProperty().GetValueOrDefault(0);
        }

        return (int)ToFloatAdapter.Read(_source);
    }
}
