namespace Tolvane.App.Sdk;

/// <summary>The consent result holder: the SDK's consent delegate, polled by the consent start-up state.</summary>
public interface IGdprService : IGdprDelegate
{
    /// <summary>The answer so far; <see cref="GdprResult.None"/> until one arrives.</summary>
    GdprResult Result { get; }
}
