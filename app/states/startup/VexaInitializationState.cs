/*
 * Calls the publisher SDK's Init once on entry and creates the analytics state at the following
 * update; no result is checked, so later states learn nothing here about whether the SDK is ready.
 */
using Tolvane.App.Sdk;

namespace Tolvane.App.States;

/// <summary>Starts the publisher SDK without waiting for it.</summary>
public sealed class VexaInitializationState : ControllerStateBase
{
    private readonly IVexaService _vexaService;

    public VexaInitializationState(ApplicationStateFactory applicationStateFactory, IVexaService vexaService)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(vexaService);
        _vexaService = vexaService;
    }

    public override void Initialize() => _vexaService.Init();

    public override void Update(float deltaTime) => NextState = ApplicationStateFactory.CreateTalloInitializationState();
}
