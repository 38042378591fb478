using System.Reflection;

namespace Tolvane.Engine.Wiring;

/// <summary>
/// One authored call of a public method of a component: what a template wires to a notice ("when clicked, call
/// <c>Dispatch</c> on that object", "when the slider moves, call <c>Set</c> with its value"). The target is an object
/// and, optionally, the class name of one of its components; the first component (of that class) with a public method
/// of that name and parameter type is called. The method is found on first use and kept as a delegate, so later calls
/// allocate nothing (no boxing). A missing or destroyed target does nothing; a method that is not there logs one
/// warning and does nothing.
/// </summary>
[AuthoredData]
public sealed class WiredCall
{
    [Authored]
    private SceneObject? _target;

    [Authored]
    private string? _component;

    [Authored]
    private string? _method;

    [Authored]
    private WiredArgument _argument;

    [Authored]
    private bool _bool;

    [Authored]
    private int _int;

    [Authored]
    private float _float;

    [Authored]
    private string? _string;

    private Delegate? _delegate;
    private SceneComponent? _boundTarget;
    private Type? _boundType;
    private bool _warned;

    /// <summary>Makes an empty call.</summary>
    public WiredCall()
    {
    }

    /// <summary>Makes a call of <paramref name="method"/> on <paramref name="target"/> passing <paramref name="argument"/>.</summary>
    public WiredCall(SceneComponent target, string method, WiredArgument argument = WiredArgument.None)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target.SceneObject;
        _component = target.GetType().Name;
        _method = method;
        _argument = argument;
    }

    /// <summary>The authored bool, integer, float or text passed by the fixed argument kinds.</summary>
    public WiredCall With(bool value)
    {
        _bool = value;
        return this;
    }

    /// <inheritdoc cref="With(bool)" />
    public WiredCall With(int value)
    {
        _int = value;
        return this;
    }

    /// <inheritdoc cref="With(bool)" />
    public WiredCall With(float value)
    {
        _float = value;
        return this;
    }

    /// <inheritdoc cref="With(bool)" />
    public WiredCall With(string? value)
    {
        _string = value;
        return this;
    }

    /// <summary>Runs the call for a notice without a value (a passed argument has none to pass: nothing runs).</summary>
    public void Invoke()
    {
        if (_argument != WiredArgument.Passed)
        {
            InvokeFixed();
        }
    }

    /// <summary>Runs the call for a notice carrying <paramref name="value"/>.</summary>
    public void Invoke<T>(T value)
    {
        if (_argument != WiredArgument.Passed)
        {
            InvokeFixed();
            return;
        }

        if (Resolve(typeof(T)) is Action<T> action)
        {
            action(value);
        }
    }

    private void InvokeFixed()
    {
        switch (_argument)
        {
            case WiredArgument.None:
                (Resolve(null) as Action)?.Invoke();
                break;
            case WiredArgument.Boolean:
                (Resolve(typeof(bool)) as Action<bool>)?.Invoke(_bool);
                break;
            case WiredArgument.Integer:
                (Resolve(typeof(int)) as Action<int>)?.Invoke(_int);
                break;
            case WiredArgument.Float:
                (Resolve(typeof(float)) as Action<float>)?.Invoke(_float);
                break;
            case WiredArgument.String:
                (Resolve(typeof(string)) as Action<string?>)?.Invoke(_string);
                break;
        }
    }

    private Delegate? Resolve(Type? parameter)
    {
        SceneObject? target = _target;
        if (SceneObject.IsMissing(target) || string.IsNullOrEmpty(_method))
        {
            return null;
        }

        if (_delegate is not null && !SceneObject.IsMissing(_boundTarget) && ReferenceEquals(_boundTarget.SceneObject, target) && _boundType == parameter)
        {
            return _delegate;
        }

        Type[] parameters = parameter is null ? Type.EmptyTypes : new[] { parameter };
        for (int i = 0; i < target.ComponentCount; i++)
        {
            SceneComponent component = target.GetComponentAt(i);
            if (component.IsDestroyed || (!string.IsNullOrEmpty(_component) && component.GetType().Name != _component))
            {
                continue;
            }

            MethodInfo? method = component.GetType().GetMethod(_method, BindingFlags.Public | BindingFlags.Instance, parameters);
            if (method is not null && method.ReturnType == typeof(void))
            {
                Type delegateType = parameter is null ? typeof(Action) : typeof(Action<>).MakeGenericType(parameter);
                _delegate = method.CreateDelegate(delegateType, component);
                _boundTarget = component;
                _boundType = parameter;
                return _delegate;
            }
        }

        if (!_warned)
        {
            _warned = true;
            Log.Warning($"[WiredCall] '{target.Name}' has no {(string.IsNullOrEmpty(_component) ? "component" : _component)} with a public method {_method}({parameter?.Name})");
        }

        return null;
    }
}
