using Tolvane.App.Native.Bridge;

namespace Tolvane.App.Native.Core;

/// <summary>
/// The native-services worker "Native Services JNI": queued calls into the phone side run on it one after the
/// other. Thread-safe; see <see cref="Dispatch"/> for what may block.
/// </summary>
public static class JniDispatcher
{
    /// <summary>Name of the worker thread.</summary>
    public const string ThreadName = "Native Services JNI";

    /// <summary>The phone-side class that registers the message listener and looks classes up.</summary>
    public const string CoreUtilsClassName = "com.quarrow.nativeservices.core.CoreUtils";

    private static readonly object InitializeMutex = new();
    private static JniWorkQueue _queue = new(ThreadName, static () => NativeBridge.Current);
    private static INativeClass? _coreUtils;

    /// <summary>The worker thread; null until the first <see cref="Initialize"/>.</summary>
    public static Thread? WorkerThread => _queue.Thread;

    /// <summary>The kept handle of the phone-side core class; null until the first <see cref="Initialize"/>.</summary>
    internal static INativeClass? CoreUtilsJClass => Volatile.Read(ref _coreUtils);

    /// <summary>Looks up the core class and starts the worker, both once; later calls do nothing.</summary>
    public static void Initialize()
    {
        lock (InitializeMutex)
        {
            _coreUtils ??= NativeBridge.Current.RequireClass(CoreUtilsClassName);
            _queue.Start();
        }
    }

    /// <summary>
    /// Queues <paramref name="action"/> for the worker and returns; a null action is ignored. It may block until the
    /// batch the worker is running has finished, so a queued action must never wait for a thread that dispatches.
    /// </summary>
    public static void Dispatch(Action? action) => _queue.Dispatch(action);

    /// <summary>
    /// The phone-side class <paramref name="className"/>, looked up on the calling thread; null when the phone side
    /// has none. Initialises the dispatcher first.
    /// </summary>
    public static INativeClass? LoadJavaClass(string className)
    {
        Initialize();
        return CoreUtilsJClass!.CallStatic<INativeClass>("getJavaClass", className);
    }

    /// <summary>Forgets the class handle and the worker, so the next initialisation starts over on the bridge in force.</summary>
    internal static void ResetForTests()
    {
        lock (InitializeMutex)
        {
            _coreUtils = null;
            _queue = new JniWorkQueue(ThreadName, static () => NativeBridge.Current);
        }
    }
}
