namespace Tolvane.App.Sdk;

/// <summary>The consent holder that needs no SDK: always <see cref="GdprResult.Accepted"/>.</summary>
public sealed class FakeGdprService : IGdprService
{
    /// <inheritdoc />
    public GdprResult Result => GdprResult.Accepted;

    /// <inheritdoc />
    public void OnUserHasAcceptedGDPR(bool withAdvertising)
    {
    }

    /// <inheritdoc />
    public void OnGDPRError()
    {
    }
}
