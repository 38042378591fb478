using Tolvane.App.Common.Consoles;
using Tolvane.Engine;

namespace Tolvane.App.Logging;

/// <summary>Debug access to the on-device console's pop-up mode, once a console wrapper was handed over.</summary>
public sealed class NativeConsoleCheats : SceneComponent
{
    private static NativeConsoleWrapper? _nativeConsoleWrapper;

    /// <summary>The wrapper's pop-up mode; None without a wrapper. Setting it without a wrapper only logs that.</summary>
    public static NativeConsoleSettings.DisplayMode DisplayMode
    {
        get => _nativeConsoleWrapper?.DisplayMode ?? NativeConsoleSettings.DisplayMode.None;
        set
        {
            if (_nativeConsoleWrapper is null)
            {
                Log.Info("Native console wan not initialized");
                return;
            }

            _nativeConsoleWrapper.DisplayMode = value;
        }
    }

    /// <summary>Hands over the console wrapper (null forgets it).</summary>
    public static void SetNativeConsoleInstance(NativeConsoleWrapper? wrapper) => _nativeConsoleWrapper = wrapper;
}
