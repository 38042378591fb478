namespace Tolvane.App.Native.Core;

/// <summary>
/// The end of an asynchronous phone-side call, read from JSON with "Error" and "Success" (any letter case; missing
/// keys keep the defaults). A result is successful only when "Success" is true: a false "Success" is a failure
/// whatever the error text says, so a phone side that forgets the text still reports its failure.
/// </summary>
public class NativeResult
{
    /// <summary>Text of the error, when the phone side sent one.</summary>
    public string? Error { get; set; }

    /// <summary>What the phone side reported.</summary>
    public bool Success { get; set; }

    /// <summary>The failure as an exception carrying <see cref="Error"/>; null for a successful result. A new object on each read.</summary>
    public Exception? Exception => IsSuccessful() ? null : new NativeCallException(FailureText(Error));

    /// <summary>True when <see cref="Success"/> is true.</summary>
    public bool IsSuccessful() => Success;

    /// <summary>
    /// An adapter calling <paramref name="onSuccess"/> for a successful result, else <paramref name="onError"/> with
    /// its <see cref="Exception"/>; a null callback on the chosen side does nothing. A missing result object
    /// (a call that ended without one) is a failure.
    /// </summary>
    public static Action<NativeResult?> FromActions(Action? onSuccess, Action<Exception>? onError) =>
        result =>
        {
            if (result is not null && result.IsSuccessful())
            {
                onSuccess?.Invoke();
            }
            else
            {
                onError?.Invoke(result?.Exception ?? new NativeCallException(MissingResultText));
            }
        };

    internal const string MissingResultText = "The native call ended without a result.";

    internal static string FailureText(string? error) => string.IsNullOrEmpty(error) ? "The native call failed without an error text." : error;
}
