namespace Tolvane.App.Sdk;

/// <summary>What the publisher SDK is started with: its service parameters and the tracker's parameters.</summary>
public sealed class VexaInitOptions
{
    /// <summary>The game's application id.</summary>
    public required string ApplicationId { get; init; }

    /// <summary>The application secret; never logged or journalled.</summary>
    public required string ApplicationSecret { get; init; }

    /// <summary>Debug mode of the SDK.</summary>
    public bool Debug { get; init; }

    /// <summary>Whether this device is a test device.</summary>
    public bool TestDevice { get; init; }

    /// <summary>Whether the SDK sends crash reports of its own.</summary>
    public bool CrashReports { get; init; }

    /// <summary>iPhone only: push notifications allowed.</summary>
    public bool AllowPushNotifications { get; init; }

    /// <summary>iPhone only: reset the badge.</summary>
    public bool ResetBadge { get; init; }

    /// <summary>iPhone only: check payments.</summary>
    public bool PaymentsCheck { get; init; }

    /// <summary>iPhone only: track payments automatically.</summary>
    public bool AutomaticPaymentTracking { get; init; }

    /// <summary>iPhone only: ask for tracking permission at start-up.</summary>
    public bool RequestTrackingPermissionAtStartup { get; init; }

    /// <summary>The tracker key; never logged or journalled.</summary>
    public required string TrackerKey { get; init; }

    /// <summary>Whether the tracker forwards metrics.</summary>
    public bool ForwardMetrics { get; init; }

    /// <summary>Debug mode of the tracker.</summary>
    public bool TrackerDebug { get; init; }

    /// <inheritdoc />
    public override string ToString() => $"Publisher SDK options (debug {Debug})";
}
