namespace Tolvane.App.Common.Utils;

/// <summary>Emptiness tests of texts.</summary>
public static class StringExtensions
{
    /// <summary>True when <paramref name="value"/> is null or empty.</summary>
    public static bool IsNullOrEmpty(this string? value) => string.IsNullOrEmpty(value);
}
