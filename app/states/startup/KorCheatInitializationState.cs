namespace Tolvane.App.States;

/// <summary>The place of an in-house cheat tool this build does not have: it only passes through.</summary>
public sealed class KorCheatInitializationState : ControllerStateBase
{
    public KorCheatInitializationState(ApplicationStateFactory applicationStateFactory)
        : base(applicationStateFactory)
    {
    }

    public override void Initialize() => NextState = ApplicationStateFactory.CreateVexaInitializationState();
}
