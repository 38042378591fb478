using Tolvane.Engine;

namespace Wirelace;

/// <summary>A flag set by one event and cleared by another; the flag survives disable and enable.</summary>
public sealed class BooleanByTriggerAdapter : BooleanPropertyAdapter
{
    [Authored]
    private EventBinding? _falseEvent;

    [Authored]
    private EventBinding? _trueEvent;

    [Authored]
    private bool _state;

    private readonly AnonymousSubscriber _setFalse;
    private readonly AnonymousSubscriber _setTrue;

    /// <summary>Makes the adapter.</summary>
    public BooleanByTriggerAdapter()
    {
        _setFalse = new AnonymousSubscriber(() => _state = false);
        _setTrue = new AnonymousSubscriber(() => _state = true);
    }

    /// <summary>Sets the authored events and initial state (template building).</summary>
    public void Configure(EventBinding? falseEvent, EventBinding? trueEvent, bool state)
    {
        _falseEvent = falseEvent;
        _trueEvent = trueEvent;
        _state = state;
    }

    /// <inheritdoc />
    protected override void Bind()
    {
        // The state setter comes first on each event: dispatchers call in subscription order, so the flag is already
        // set when the adapter recomputes.
        BindEvent(_falseEvent?.BoundEvent, _setFalse);
        BindEvent(_trueEvent?.BoundEvent, _setTrue);
    }

    /// <inheritdoc />
    protected override bool Evaluate() => _state;

    private void BindEvent(IEvent? trigger, AnonymousSubscriber setter)
    {
        if (trigger is null)
        {
            return;
        }

        Retain(trigger.Subscribe(setter));
        SubscribeTo(trigger);
    }
}
