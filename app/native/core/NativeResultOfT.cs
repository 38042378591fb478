namespace Tolvane.App.Native.Core;

/// <summary>A <see cref="NativeResult"/> carrying a value: "Result" holds the JSON form of <typeparamref name="T"/>.</summary>
public class NativeResult<T> : NativeResult
{
    /// <summary>The value; the default of <typeparamref name="T"/> when the phone side sent none.</summary>
    public T? Result { get; set; }

    /// <summary>
    /// An adapter calling <paramref name="onSuccess"/> with <see cref="Result"/> for a successful result, else
    /// <paramref name="onError"/> with its exception; a missing result object is a failure.
    /// </summary>
    public static Action<NativeResult<T>?> FromActions(Action<T?>? onSuccess, Action<Exception>? onError) =>
        result =>
        {
            if (result is not null && result.IsSuccessful())
            {
                onSuccess?.Invoke(result.Result);
            }
            else
            {
                onError?.Invoke(result?.Exception ?? new NativeCallException(MissingResultText));
            }
        };
}
