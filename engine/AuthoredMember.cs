using System.Linq.Expressions;
using System.Reflection;

namespace Tolvane.Engine;

/// <summary>One authored field or property of a component type.</summary>
/// <remarks>
/// Clones copy a member through <see cref="Copy"/>, a delegate compiled once per member on first use: values that
/// need no mapping (value types, strings, sealed types that are neither containers nor tree objects) are assigned
/// straight across with no boxing; the rest go through <see cref="CloneMap.CloneValue"/>. Thread-safe: two threads
/// racing on the first use build equivalent delegates and either may win.
/// </remarks>
internal sealed class AuthoredMember
{
    private static readonly MethodInfo CloneValueMethod = typeof(CloneMap).GetMethod(nameof(CloneMap.CloneValue))!;

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private Action<SceneComponent, SceneComponent, CloneMap>? _copy;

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

    /// <summary>
    /// True when a value of static type <paramref name="type"/> may need more than a plain copy: a reference into the
    /// cloned tree to remap, or an array or list to copy into a new container. Cheap; no allocation.
    /// </summary>
    internal static bool NeedsMapping(Type type)
    {
        if (type.IsValueType || type == typeof(string))
        {
            return type.IsValueType && AuthoredData.IsAuthoredData(type);
        }

        if (type.IsArray || !type.IsSealed)
        {
            return true;
        }

        return type == typeof(SceneObject) || type == typeof(Transform) || typeof(SceneComponent).IsAssignableFrom(type) || AuthoredMembers.IsList(type) || AuthoredData.IsAuthoredData(type);
    }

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

    /// <summary>Copies this member of <paramref name="source"/> into <paramref name="target"/> (same run-time type) as a clone does.</summary>
    internal void Copy(SceneComponent source, SceneComponent target, CloneMap map) => (_copy ??= BuildCopy())(source, target, map);

    private Action<SceneComponent, SceneComponent, CloneMap> BuildCopy()
    {
        try
        {
            return CompileCopy();
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // A member the expression compiler cannot reach (pointer types and the like) still copies by reflection.
            return (source, target, map) => SetValue(target, map.CloneValue(GetValue(source)));
        }
    }

    private Action<SceneComponent, SceneComponent, CloneMap> CompileCopy()
    {
        ParameterExpression source = Expression.Parameter(typeof(SceneComponent), "source");
        ParameterExpression target = Expression.Parameter(typeof(SceneComponent), "target");
        ParameterExpression map = Expression.Parameter(typeof(CloneMap), "map");
        Type declaring = (_field is not null ? _field.DeclaringType : _property!.DeclaringType)!;
        Expression from = Access(Expression.Convert(source, declaring));
        Expression to = Access(Expression.Convert(target, declaring));
        Expression value = NeedsMapping(MemberType)
            ? Expression.Convert(Expression.Call(map, CloneValueMethod, Expression.Convert(from, typeof(object))), MemberType)
            : from;
        return Expression.Lambda<Action<SceneComponent, SceneComponent, CloneMap>>(Expression.Assign(to, value), source, target, map).Compile();
    }

    private MemberExpression Access(Expression instance) =>
        _field is not null ? Expression.Field(instance, _field) : Expression.Property(instance, _property!);
}
