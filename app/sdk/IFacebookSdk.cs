namespace Tolvane.App.Sdk;

/// <summary>The social SDK's own operations, as the wrapper calls them.</summary>
public interface IFacebookSdk
{
    /// <summary>Whether the SDK is initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="completed"/> runs when it is done, on any thread.</summary>
    void Init(Action completed);

    /// <summary>Reports the app as active.</summary>
    void ActivateApp();

    /// <summary>The advertiser-tracking setting.</summary>
    void SetAdvertiserTrackingEnabled(bool isEnabled);
}
