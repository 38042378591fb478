using Tolvane.App.Sdk;

namespace Tolvane.App.States;

/// <summary>Initialises and starts the attribution SDK, naming the player by the analytics device key.</summary>
public sealed class AppsflyerInitializationState : ControllerStateBase
{
    /// <summary>The customer id given when the analytics SDK has no device key.</summary>
    public const string NoDeviceKey = "devicekey_is_null_or_empty";

    private readonly IAttributionSdk _attributionSdk;
    private readonly string _devKey;
    private readonly ITalloWrapper _talloWrapper;

    public AppsflyerInitializationState(ApplicationStateFactory applicationStateFactory, IAttributionSdk attributionSdk, string devKey, ITalloWrapper talloWrapper)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(attributionSdk);
        ArgumentNullException.ThrowIfNull(talloWrapper);
        _attributionSdk = attributionSdk;
        _devKey = devKey ?? string.Empty;
        _talloWrapper = talloWrapper;
    }

    /// <summary>The analytics SDK's own device key, or <see cref="NoDeviceKey"/> when it has none.</summary>
    public static string GetDeviceKey(ITalloWrapper talloWrapper)
    {
        string key = talloWrapper.FullDeviceId;
        return string.IsNullOrEmpty(key) ? NoDeviceKey : key;
    }

    public override void Initialize()
    {
        _attributionSdk.InitSdk(_devKey, null);
        _attributionSdk.StartSdk();
        _attributionSdk.SetCustomerUserId(GetDeviceKey(_talloWrapper));
    }

    public override void Update(float deltaTime) => NextState = ApplicationStateFactory.CreateZendeskInitializationState();
}
