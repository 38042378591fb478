using System.Reflection;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Wiring;

/// <summary>
/// Wires a widget's notice to methods in data: while enabled, every raise of the notice named <c>_event</c> (a
/// <see cref="UIEvent"/> or <see cref="UIEvent{T}"/> property, such as a button's "Clicked" or a slider's
/// "ValueChanged") runs the authored calls with the notice's value. The notice is looked for on the first component of
/// the <c>_source</c> object (this object when none is authored) that has it, optionally only among components of the
/// class named <c>_component</c>. A missing source or a name that is no notice wires nothing.
/// </summary>
public sealed class EventWiring : SceneComponent
{
    private static readonly MethodInfo HookValueMethod = typeof(EventWiring).GetMethod(nameof(HookValue), BindingFlags.NonPublic | BindingFlags.Instance)!;

    [Authored]
    private SceneObject? _source;

    [Authored]
    private string? _component;

    [Authored]
    private string? _event;

    [Authored]
    private WiredCall?[] _calls = Array.Empty<WiredCall?>();

    private Action? _unhook;

    /// <summary>Sets the notice and the calls (template building); takes effect at the next enable.</summary>
    public void Configure(SceneComponent source, string eventName, params WiredCall?[] calls)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source.SceneObject;
        _component = source.GetType().Name;
        _event = eventName;
        _calls = calls ?? Array.Empty<WiredCall?>();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        object? notice = FindNotice();
        if (notice is UIEvent plain)
        {
            Action listener = RunCalls;
            plain.AddListener(listener);
            _unhook = () => plain.RemoveListener(listener);
        }
        else if (notice is not null && notice.GetType().IsGenericType && notice.GetType().GetGenericTypeDefinition() == typeof(UIEvent<>))
        {
            HookValueMethod.MakeGenericMethod(notice.GetType().GetGenericArguments()[0]).Invoke(this, new[] { notice });
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        Action? unhook = _unhook;
        _unhook = null;
        unhook?.Invoke();
    }

    private object? FindNotice()
    {
        SceneObject source = _source ?? SceneObject;
        if (SceneObject.IsMissing(source) || string.IsNullOrEmpty(_event))
        {
            return null;
        }

        for (int i = 0; i < source.ComponentCount; i++)
        {
            SceneComponent component = source.GetComponentAt(i);
            if (component.IsDestroyed || (!string.IsNullOrEmpty(_component) && component.GetType().Name != _component))
            {
                continue;
            }

            object? notice = component.GetType().GetProperty(_event, BindingFlags.Public | BindingFlags.Instance)?.GetValue(component);
            if (notice is not null)
            {
                return notice;
            }
        }

        return null;
    }

    private void HookValue<T>(UIEvent<T> notice)
    {
        Action<T> listener = RunCalls;
        notice.AddListener(listener);
        _unhook = () => notice.RemoveListener(listener);
    }

    private void RunCalls()
    {
        for (int i = 0; i < _calls.Length; i++)
        {
            _calls[i]?.Invoke();
        }
    }

    private void RunCalls<T>(T value)
    {
        for (int i = 0; i < _calls.Length; i++)
        {
            _calls[i]?.Invoke(value);
        }
    }
}
