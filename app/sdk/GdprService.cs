namespace Tolvane.App.Sdk;

/// <summary>Keeps the consent answer; the advertising flag is not kept. Thread-safe.</summary>
public sealed class GdprService : IGdprService
{
    private int _result;

    /// <inheritdoc />
    public GdprResult Result => (GdprResult)Volatile.Read(ref _result);

    /// <inheritdoc />
    public void OnUserHasAcceptedGDPR(bool withAdvertising) => Volatile.Write(ref _result, (int)GdprResult.Accepted);

    /// <inheritdoc />
    public void OnGDPRError() => Volatile.Write(ref _result, (int)GdprResult.Error);
}
