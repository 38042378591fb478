using System.Globalization;
using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Composite formatting of bound values ({0}, {1} with alignment and format) in the current culture; an unbound
/// argument formats as empty text. A malformed format, or one naming a missing argument, fails the evaluation with the
/// formatting error and keeps the previous text. The argument array is reused; the boxed values are new each time.
/// </summary>
public sealed class StringFormatAdapter : StringPropertyAdapter
{
    [Authored]
    private string? _format;

    [Authored]
    private ValueBindingArray? _arguments;

    private object?[]? _cachedValues;

    /// <summary>Sets the authored format and arguments (template building).</summary>
    public void Configure(string? format, ValueBindingArray? arguments)
    {
        _format = format;
        _arguments = arguments;
        _cachedValues = null;
    }

    /// <inheritdoc />
    protected override void Bind()
    {
        if (_arguments is null)
        {
            return;
        }

        for (int i = 0; i < _arguments.Count; i++)
        {
            SubscribeTo(_arguments[i]?.LookupProperty());
        }
    }

    /// <inheritdoc />
    protected override string? Evaluate()
    {
        int count = _arguments?.Count ?? 0;
        object?[] values = _cachedValues ??= new object?[count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = _arguments![i]?.BoxedValue;
        }

        return string.Format(CultureInfo.CurrentCulture, _format ?? string.Empty, values);
    }
}
