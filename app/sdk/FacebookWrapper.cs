using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>The social SDK wrapper. The completion callback may come on the SDK's thread; it only sets the flag or logs.</summary>
public sealed class FacebookWrapper : IFacebookWrapper
{
    private readonly IFacebookSdk _sdk;
    private volatile bool _isActivated;

    /// <summary>A wrapper over the desktop SDK.</summary>
    public FacebookWrapper()
        : this(new DesktopFacebookSdk(SdkJournal.Shared))
    {
    }

    internal FacebookWrapper(IFacebookSdk sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    /// <inheritdoc />
    public bool IsActivated => _isActivated;

    /// <inheritdoc />
    public void Initialize()
    {
        if (_sdk.IsInitialized)
        {
            Activate();
            return;
        }

        _sdk.Init(() =>
        {
            if (_sdk.IsInitialized)
            {
                Activate();
            }
            else
            {
                Log.Error("Failed to initialize Facebook SDK");
            }
        });
    }

    /// <inheritdoc />
    public void SetAdvertiserTrackingEnabled(bool isEnabled) => _sdk.SetAdvertiserTrackingEnabled(isEnabled);

    /// <inheritdoc />
    public void Update(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void LateUpdate(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void OnQuit()
    {
    }

    /// <inheritdoc />
    public void OnPause(bool pauseStatus)
    {
        if (_sdk.IsInitialized && !pauseStatus)
        {
            _sdk.ActivateApp();
        }
    }

    private void Activate()
    {
        _sdk.ActivateApp();
        _isActivated = true;
    }
}
