using System.Collections.Concurrent;
using System.Drawing;
using Tolvane.Client.UI;

namespace Tolvane.App.Native;

/// <summary>
/// The device facts of the native services as the game's safe-area fitting reads them: the current device's safe
/// inset, and its configuration-changed event (raised on the thread that delivered the change). Thread-safe.
/// </summary>
internal sealed class PlatformSafeAreaFacts : ISafeAreaFacts
{
    private readonly ConcurrentDictionary<Action, Action<DeviceInfo>> _handlers = new();

    public event Action? ConfigurationChanged
    {
        add
        {
            if (value is not null && _handlers.TryAdd(value, _ => value()))
            {
                PlatformManagement.OnDeviceConfigurationChanged += _handlers[value];
            }
        }

        remove
        {
            if (value is not null && _handlers.TryRemove(value, out Action<DeviceInfo>? handler))
            {
                PlatformManagement.OnDeviceConfigurationChanged -= handler;
            }
        }
    }

    /// <inheritdoc />
    public RectangleF SafeInset => PlatformManagement.CurrentDevice.DisplayMetrics.SafeInset;
}
