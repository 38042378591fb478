using System.Reflection;

namespace Tolvane.Engine;

/// <summary>One authored field or property of a component type.</summary>
internal sealed class AuthoredMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal AuthoredMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        MemberType = field.FieldType;
    }

    internal AuthoredMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        MemberType = property.PropertyType;
    }

    internal string Name { get; }

    internal Type MemberType { get; }

    internal object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    internal void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
