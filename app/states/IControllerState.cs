namespace Tolvane.App.States;

/// <summary>One phase of the application, run by the <see cref="ApplicationController"/> on the main thread.</summary>
public interface IControllerState
{
    /// <summary>The state to switch to after this frame's update, or null to stay.</summary>
    IControllerState? NextState { get; }

    /// <summary>Called once, when the state becomes the current one.</summary>
    void Initialize();

    /// <summary>Once per frame with the scaled frame time in seconds.</summary>
    void Update(float deltaTime);

    /// <summary>Once per frame after every update.</summary>
    void LateUpdate(float deltaTime);

    /// <summary>Called once, when the state is left or the application quits.</summary>
    void Dispose();
}
