using Tolvane.App.Sdk;
using Tolvane.Engine;

namespace Tolvane.App.States;

/// <summary>
/// Asks the publisher SDK to show the data-protection agreement and waits for the answer: accepted moves on, an
/// error quits the application. An SDK that never answers is an outside party that may hang, so the wait ends after
/// the factory's consent time-out (<see cref="AnswerTimeoutSeconds"/> unless a player answers in a window) and counts
/// as an error.
/// </summary>
public sealed class GdprInitializeState : ControllerStateBase
{
    /// <summary>The agreement shipped with the app.</summary>
    public const string AgreementFile = "gdpr.html";

    /// <summary>How long the consent answer may take by default (an SDK answering by itself).</summary>
    public const float AnswerTimeoutSeconds = 300f;

    private readonly IVexaService _vexaService;
    private readonly IGdprService _gdprService;
    private float _waited;
    private bool _timedOut;

    public GdprInitializeState(ApplicationStateFactory applicationStateFactory, IVexaService vexaService, IGdprService gdprService)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(vexaService);
        ArgumentNullException.ThrowIfNull(gdprService);
        _vexaService = vexaService;
        _gdprService = gdprService;
    }

    public override void Initialize() => _vexaService.SetGdpr(_gdprService, false, false, AgreementFile);

    public override void Update(float deltaTime)
    {
        GdprResult result = _gdprService.Result;
        if (result == GdprResult.Accepted && !_timedOut)
        {
            NextState = ApplicationStateFactory.CreateKorCheatInitializationState();
            return;
        }

        if (result == GdprResult.None && !_timedOut)
        {
            _waited += deltaTime;
            float timeout = ApplicationStateFactory.ConsentAnswerTimeoutSeconds;
            if (_waited < timeout)
            {
                return;
            }

            _timedOut = true;
            ApplicationStateFactory.FailStartup("[GdprInitializeState] No consent answer after " + timeout + " s; the application quits.");
            return;
        }

        // A consent error (or no answer in time) ends the application; asked again until the engine has quit.
        ApplicationStateFactory.FailStartup("[GdprInitializeState] The data-protection agreement was not accepted; the application quits.");
    }
}
