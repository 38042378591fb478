namespace Tolvane.App.Sdk;

/// <summary>The publisher wrapper that needs no SDK: "NOT_DEFINED" ids, false flags, every operation does nothing.</summary>
public sealed class FakeVexaService : IVexaService
{
    private const string NotDefined = "NOT_DEFINED";

    /// <inheritdoc />
    public string HalvoAppId => NotDefined;

    /// <inheritdoc />
    public string TrackmoleId => NotDefined;

    /// <inheritdoc />
    public bool ShouldShowCcpaButton => false;

    /// <inheritdoc />
    public bool CcpaEnabled
    {
        get => false;
        set
        {
        }
    }

    /// <inheritdoc />
    public void Init()
    {
    }

    /// <inheritdoc />
    public void TestIntegration()
    {
    }

    /// <inheritdoc />
    public void SetGdpr(IGdprDelegate gdprDelegate, bool onlyForEU, bool withAdvertising, string gdprAgreementFilePath)
    {
    }
}
