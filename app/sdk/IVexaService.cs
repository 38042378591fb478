namespace Tolvane.App.Sdk;

/// <summary>The publisher services SDK with its consent module and tracker.</summary>
public interface IVexaService
{
    /// <summary>The game's application id in the publisher SDK.</summary>
    string HalvoAppId { get; }

    /// <summary>The tracker key.</summary>
    string TrackmoleId { get; }

    /// <summary>Whether the consent module wants the CCPA button shown.</summary>
    bool ShouldShowCcpaButton { get; }

    /// <summary>Whether the player chose not to share data (CCPA); false, with an error line, before <see cref="Init"/>.</summary>
    bool CcpaEnabled { get; set; }

    /// <summary>Starts the SDK; does not wait for it.</summary>
    void Init();

    /// <summary>Runs the SDK's integration check; its report reaches the server-data callback.</summary>
    void TestIntegration();

    /// <summary>Shows the agreement at <paramref name="gdprAgreementFilePath"/>; the answer reaches <paramref name="gdprDelegate"/>.</summary>
    void SetGdpr(IGdprDelegate gdprDelegate, bool onlyForEU, bool withAdvertising, string gdprAgreementFilePath);
}
