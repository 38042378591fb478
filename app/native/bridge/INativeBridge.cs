namespace Tolvane.App.Native.Bridge;

/// <summary>
/// The bridge to the phone-side native services: named classes with static operations, thread attachment and the
/// current activity. Every call runs on the calling thread; handles should be released (disposed) by their taker.
/// </summary>
public interface INativeBridge
{
    /// <summary>A handle of the named phone-side class, or null when the phone side has no such class.</summary>
    INativeClass? FindClass(string className);

    /// <summary>The activity the app runs in; a fresh handle the caller releases.</summary>
    INativeObject GetCurrentActivity();

    /// <summary>Makes the calling thread able to call the phone side until <see cref="DetachCurrentThread"/>.</summary>
    void AttachCurrentThread();

    /// <summary>Ends the attachment made by <see cref="AttachCurrentThread"/> on the calling thread.</summary>
    void DetachCurrentThread();
}
