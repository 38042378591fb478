using Tolvane.App.Sdk;
using Tolvane.Engine;

namespace Tolvane.App.States;

/// <summary>
/// Initialises the social SDK and waits until it reports itself activated. The SDK is an outside party that may
/// never answer; the game does not need it to play, so after <see cref="ActivationTimeoutSeconds"/> the chain goes
/// on without it, with a warning.
/// </summary>
public sealed class FacebookInitializationState : ControllerStateBase
{
    /// <summary>How long the activation may take.</summary>
    public const float ActivationTimeoutSeconds = 10f;

    private readonly IFacebookWrapper _facebookWrapper;
    private bool _nextStepSet;
    private float _waited;

    public FacebookInitializationState(ApplicationStateFactory applicationStateFactory, IFacebookWrapper facebookWrapper)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(facebookWrapper);
        _facebookWrapper = facebookWrapper;
    }

    public override void Initialize() => _facebookWrapper.Initialize();

    public override void Update(float deltaTime)
    {
        if (_nextStepSet)
        {
            return;
        }

        if (!_facebookWrapper.IsActivated)
        {
            _waited += deltaTime;
            if (_waited < ActivationTimeoutSeconds)
            {
                return;
            }

            Log.Warning("[FacebookInitializationState] The social SDK was not activated within " + ActivationTimeoutSeconds + " s; going on without it.");
        }

        _nextStepSet = true;
        NextState = ApplicationStateFactory.CreateIdfaInitializationState();
    }
}
