namespace Tolvane.Engine;

/// <summary>
/// One running engine: owns the frame loop that a driver (headless or windowed) calls once per frame.
/// Placeholder surface; the frame loop fills it in.
/// </summary>
public sealed class EngineRuntime
{
    /// <summary>True once <see cref="Quit"/> was called; drivers stop their loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds: continuations, update, late update, end-of-frame destruction.</summary>
    public void RunFrame(float deltaTime)
    {
    }

    /// <summary>Asks the loop to stop after the current frame and raises the quit notification once.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Pauses or resumes the application (raises the pause notification on change).</summary>
    public void SetPaused(bool paused)
    {
    }
}
