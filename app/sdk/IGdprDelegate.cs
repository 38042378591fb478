namespace Tolvane.App.Sdk;

/// <summary>The publisher SDK's consent callbacks; they may arrive on any thread.</summary>
public interface IGdprDelegate
{
    /// <summary>The player accepted; <paramref name="withAdvertising"/> tells whether advertising was accepted too.</summary>
    void OnUserHasAcceptedGDPR(bool withAdvertising);

    /// <summary>The consent dialog failed, or the player did not accept.</summary>
    void OnGDPRError();
}
