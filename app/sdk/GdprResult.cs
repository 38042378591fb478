namespace Tolvane.App.Sdk;

/// <summary>The player's consent answer as the consent holder saw it.</summary>
public enum GdprResult
{
    /// <summary>No answer yet.</summary>
    None = 0,

    /// <summary>The player accepted the data-protection agreement.</summary>
    Accepted = 1,

    /// <summary>The consent dialog failed or the player refused; the application quits.</summary>
    Error = 2,
}
