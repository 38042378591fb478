using System.Globalization;
using Tolvane.Engine;

namespace Wirelace;

/// <summary>A bound value as a float by its authored kind; texts are read with the invariant culture's rules, without exponent.</summary>
public sealed class ToFloatAdapter : FloatPropertyAdapter
{
    // Sign before or after, white space around, a decimal point and group separators; no exponent.
    internal const NumberStyles TextStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
        | NumberStyles.AllowTrailingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands;

    [Authored]
    private ValueBinding? _source;

    /// <summary>The authored source.</summary>
    public ValueBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>The float reading of <paramref name="source"/> by its authored kind (0 when nothing is found).</summary>
    internal static float Read(ValueBinding? source)
    {
        IReactive? property = source?.LookupProperty();
        if (property is null)
        {
            return 0f;
        }

        return source!.PropertyType switch
        {
            PropertyType.Boolean => property.GetValueOrDefault(false) ? 1f : 0f,
            PropertyType.Integer => property.GetValueOrDefault(0),
            PropertyType.Float => property.GetValueOrDefault(0f),
            PropertyType.String => Parse(property.GetValueOrDefault<string?>(null)),
            _ => 0f,
        };
    }

    /// <inheritdoc />
    protected override void Bind() => SubscribeTo(_source?.LookupProperty());

    /// <inheritdoc />
    protected override float Evaluate() => Read(_source);

    private static float Parse(string? text) =>
        !string.IsNullOrEmpty(text) && float.TryParse(text, TextStyle, CultureInfo.InvariantCulture, out float value) ? value : 0f;
}
