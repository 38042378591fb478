using System.Drawing;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.App.Native;

/// <summary>
/// Keeps its UI object's rectangle inside the display's safe area as the phone side reports it: only the anchors are
/// set, to the safe inset of the current device. A re-application is scheduled when the component is enabled, when
/// the rectangle's size changes while the object is active, and when the device configuration changes; it runs at
/// the end of the frame (after every update of that frame) on the main thread. A configuration change arrives on a
/// phone-side thread and is only handed over to the main thread there.
/// </summary>
public sealed class SafeAreaBehaviour : SceneComponent, IUIRectangleSizeChanged
{
    private readonly Action<DeviceInfo> _onConfigurationChanged;
    private readonly SendOrPostCallback _scheduleOnMainThread;
    private IAnchoredRect? _rect;
    private MainThreadContext? _mainThread;
    private bool _applyPending;

    public SafeAreaBehaviour()
    {
        _onConfigurationChanged = OnDeviceConfigurationChanged;
        _scheduleOnMainThread = static state => ((SafeAreaBehaviour)state!).ScheduleApply();
    }

    /// <summary>Whether a re-application waits for the end of this frame.</summary>
    internal bool ApplyPending => _applyPending;

    /// <summary>Sets the anchors of <paramref name="rect"/> to the safe inset of <paramref name="displayMetrics"/>.</summary>
    public static void ApplySafeInset(IAnchoredRect rect, DisplayMetrics displayMetrics)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(displayMetrics);
        RectangleF inset = displayMetrics.SafeInset;
        rect.AnchorMin = new Vector2(inset.X, inset.Y);
        rect.AnchorMax = new Vector2(inset.X + inset.Width, inset.Y + inset.Height);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _mainThread = Runtime?.Context;
        // A UI object's own rectangle serves when no other component offers its anchors.
        _rect = SceneObject.GetComponent<IAnchoredRect>();
        if (_rect is null && SceneObject.GetComponent<UIRectangle>() is { } rectangle)
        {
            _rect = new UIRectangleAnchors(rectangle);
        }

        if (_rect is not null)
        {
            _rect.SizeChanged += OnSizeChanged;
        }

        ScheduleApply();
        PlatformManagement.OnDeviceConfigurationChanged += _onConfigurationChanged;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        PlatformManagement.OnDeviceConfigurationChanged -= _onConfigurationChanged;
        if (_rect is not null)
        {
            _rect.SizeChanged -= OnSizeChanged;
        }

        _applyPending = false;
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (!_applyPending)
        {
            return;
        }

        _applyPending = false;
        if (_rect is null)
        {
            Log.Warning($"[SafeAreaBehaviour] '{SceneObject.Name}' has no rectangle to fit into the safe area.");
            return;
        }

        ApplySafeInset(_rect, PlatformManagement.CurrentDevice.DisplayMetrics);
    }

    private void ScheduleApply()
    {
        if (IsActiveAndEnabled)
        {
            _applyPending = true;
        }
    }

    private void OnSizeChanged()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            ScheduleApply();
        }
    }

    void IUIRectangleSizeChanged.OnRectangleSizeChanged() => OnSizeChanged();

    // Raised on the thread that delivered the configuration: only records the request for the main thread.
    private void OnDeviceConfigurationChanged(DeviceInfo deviceInfo) => _mainThread?.Post(_scheduleOnMainThread, this);
}
