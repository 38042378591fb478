namespace Tolvane.App.Sdk;

/// <summary>The attribution SDK, which the start-up chain calls directly.</summary>
public interface IAttributionSdk
{
    /// <summary>Sets the SDK up with its developer key; no conversion-data listener is used.</summary>
    void InitSdk(string devKey, object? conversionDataListener);

    /// <summary>Starts the SDK.</summary>
    void StartSdk();

    /// <summary>The id the attribution records carry.</summary>
    void SetCustomerUserId(string id);
}
