namespace Tolvane.App.Sdk;

/// <summary>The social SDK: activation and the advertiser-tracking setting; a per-frame service for pause and quit.</summary>
public interface IFacebookWrapper : IUpdatable
{
    /// <summary>Whether the SDK was activated; false until <see cref="Initialize"/> succeeded.</summary>
    bool IsActivated { get; }

    /// <summary>Initialises the SDK, or activates it at once when it already is.</summary>
    void Initialize();

    /// <summary>The SDK's advertiser-tracking setting.</summary>
    void SetAdvertiserTrackingEnabled(bool isEnabled);
}
