namespace Tolvane.App.Sdk;

/// <summary>The advertising-identifier consent: this build shows no dialog and answers at once.</summary>
public sealed class IdfaResolver
{
    /// <summary>The answer of the advertising-identifier dialog.</summary>
    public enum DialogResult
    {
        /// <summary>No dialog was shown.</summary>
        Skipped = 0,

        /// <summary>The player allowed tracking.</summary>
        Allowed = 1,

        /// <summary>The player denied tracking.</summary>
        Denied = 2,
    }

    /// <summary>A resolver over the social wrapper.</summary>
    public IdfaResolver(IFacebookWrapper facebookWrapper) => ArgumentNullException.ThrowIfNull(facebookWrapper);

    /// <summary>Whether a dialog is on screen; always false.</summary>
    public bool DialogIsShown => false;

    /// <summary>Calls <paramref name="callback"/> before returning with (<see cref="DialogResult.Skipped"/>, tracking false).</summary>
    public void Resolve(Action<DialogResult, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(DialogResult.Skipped, false);
    }
}
