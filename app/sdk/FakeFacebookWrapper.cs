namespace Tolvane.App.Sdk;

/// <summary>The social wrapper that needs no SDK: <see cref="Initialize"/> activates it, everything else does nothing.</summary>
public sealed class FakeFacebookWrapper : IFacebookWrapper
{
    /// <inheritdoc />
    public bool IsActivated { get; private set; }

    /// <inheritdoc />
    public void Initialize() => IsActivated = true;

    /// <inheritdoc />
    public void SetAdvertiserTrackingEnabled(bool isEnabled)
    {
    }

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
    }
}
