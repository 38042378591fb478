using System.Globalization;
using Tolvane.Engine;

namespace Wirelace;

/// <summary>A bound value's default text in the current culture (booleans as True or False); empty when nothing is bound.</summary>
public sealed class ToStringAdapter : StringPropertyAdapter
{
    [Authored]
    private ValueBinding? _binding;

    /// <summary>The authored source.</summary>
    public ValueBinding? Source
    {
        get => _binding;
        set => _binding = value;
    }

    /// <inheritdoc />
    protected override void Bind() => SubscribeTo(_binding?.LookupProperty());

    /// <inheritdoc />
    protected override string? Evaluate() => Convert.ToString(_binding?.BoxedValue, CultureInfo.CurrentCulture) ?? string.Empty;
}
