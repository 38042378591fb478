namespace Tolvane.App.States;

/// <summary>The first state: moves on to the consent state at its first update.</summary>
public sealed class AppInitializationState : ControllerStateBase
{
    public AppInitializationState(ApplicationStateFactory applicationStateFactory)
        : base(applicationStateFactory)
    {
    }

    public override void Update(float deltaTime) => NextState = ApplicationStateFactory.CreateGdprInitializeState();
}
