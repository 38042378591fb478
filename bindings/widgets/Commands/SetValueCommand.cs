using Tolvane.Engine;

namespace Wirelace;

/// <summary>Writes a passed or authored value into a property when called; nothing when the property is not writable in that type.</summary>
public sealed class SetValueCommand : SceneComponent
{
    [Authored]
    private ValueBinding? _target;

    /// <summary>The authored target.</summary>
    public ValueBinding? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Writes a bool.</summary>
    public void Set(bool value) => Write(value);

    /// <summary>Writes an integer.</summary>
    public void Set(int value) => Write(value);

    /// <summary>Writes a float.</summary>
    public void Set(float value) => Write(value);

    /// <summary>Writes a text.</summary>
    public void Set(string? value) => Write(value);

    private void Write<T>(T value)
    {
        if (_target?.LookupProperty() is IMutableProperty<T> property)
        {
            property.Value = value;
        }
    }
}
