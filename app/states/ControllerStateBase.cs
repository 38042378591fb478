namespace Tolvane.App.States;

/// <summary>The base of every application state: the factory to create successors with, and the successor it names.</summary>
public abstract class ControllerStateBase : IControllerState
{
    protected ControllerStateBase(ApplicationStateFactory applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(applicationStateFactory);
        ApplicationStateFactory = applicationStateFactory;
    }

    /// <summary>Creates the successors and holds every service a state may need.</summary>
    protected ApplicationStateFactory ApplicationStateFactory { get; }

    /// <inheritdoc />
    public IControllerState? NextState { get; protected set; }

    /// <inheritdoc />
    public virtual void Initialize()
    {
    }

    /// <inheritdoc />
    public virtual void Update(float deltaTime)
    {
    }

    /// <inheritdoc />
    public virtual void LateUpdate(float deltaTime)
    {
    }

    /// <inheritdoc />
    public virtual void Dispose()
    {
    }
}
