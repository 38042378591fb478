namespace Wirelace;

/// <summary>A binding of an Event property.</summary>
public class EventBinding : Binding
{
    /// <summary>Makes a binding to nothing.</summary>
    public EventBinding()
    {
    }

    /// <summary>Makes a binding to the event <paramref name="name"/> of <paramref name="viewModel"/>.</summary>
    public EventBinding(ViewModelBase? viewModel, NameId name)
        : base(viewModel, name, PropertyType.Event)
    {
    }

    /// <summary>Makes a binding to <paramref name="name"/> authored with kind <paramref name="type"/>.</summary>
    public EventBinding(ViewModelBase? viewModel, NameId name, PropertyType type)
        : base(viewModel, name, type)
    {
    }

    /// <summary>The found property when it is an <see cref="IEvent"/>, else null.</summary>
    public IEvent? BoundEvent => LookupProperty() as IEvent;
}
