using Tolvane.Engine;

namespace Wirelace;

/// <summary>Copies one property's value into another when called (by the source's authored kind); wired to notices.</summary>
public sealed class RedirectValueCommand : SceneComponent
{
    [Authored]
    private ValueBinding? _source;

    [Authored]
    private ValueBinding? _target;

    /// <summary>Sets the authored source and target (template building).</summary>
    public void Configure(ValueBinding? source, ValueBinding? target)
    {
        _source = source;
        _target = target;
    }

    /// <summary>Writes the source's value into the target when both have the typed interfaces; the target notifies only on a change.</summary>
    public void Set()
    {
        if (_source is null || _target is null)
        {
            return;
        }

        switch (_source.PropertyType)
        {
            case PropertyType.Boolean:
                Copy<bool>(_source, _target);
                break;
            case PropertyType.Integer:
                Copy<int>(_source, _target);
                break;
            case PropertyType.Float:
                Copy<float>(_source, _target);
                break;
            case PropertyType.String:
                Copy<string?>(_source, _target);
                break;
        }
    }

    private static void Copy<T>(ValueBinding source, ValueBinding target)
    {
        if (source.LookupProperty() is IProperty<T> from && target.LookupProperty() is IMutableProperty<T> to)
        {
            to.Value = from.Value;
        }
    }
}
