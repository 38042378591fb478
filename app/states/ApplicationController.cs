using Tolvane.Client.UI;
using Tolvane.Engine;

namespace Tolvane.App.States;

/// <summary>
/// The application's state machine, the last per-frame service of the update entrance. After the current state's
/// update it switches to the successor the state named: the old state is disposed, the new one made current and
/// initialised, so a successor named during initialisation takes effect after the new state's first update.
/// </summary>
public sealed class ApplicationController : IUpdatable
{
    private IControllerState _currentState;

    /// <summary>Makes <paramref name="state"/> current and initialises it (logged as a switch from itself to itself).</summary>
    public ApplicationController(IControllerState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _currentState = state;
        SwitchTo(state);
    }

    /// <summary>The state now running.</summary>
    public IControllerState CurrentState => _currentState;

    /// <summary>The current state's update, then the switch to its successor when it named another state.</summary>
    public void Update(float deltaTime)
    {
        _currentState.Update(deltaTime);
        IControllerState? next = _currentState.NextState;
        if (next is null || ReferenceEquals(next, _currentState))
        {
            return;
        }

        _currentState.Dispose();
        SwitchTo(next);
    }

    /// <summary>The current state's late update; never switches.</summary>
    public void LateUpdate(float deltaTime) => _currentState.LateUpdate(deltaTime);

    /// <summary>Disposes the current state.</summary>
    public void OnQuit() => _currentState.Dispose();

    /// <summary>Pauses do not reach the states.</summary>
    public void OnPause(bool paused)
    {
    }

    private void SwitchTo(IControllerState state)
    {
        Log.Info("[ApplicationController] From " + _currentState.GetType().Name + " to " + state.GetType().Name);
        _currentState = state;
        state.Initialize();
    }
}
