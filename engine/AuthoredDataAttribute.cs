namespace Tolvane.Engine;

/// <summary>
/// Marks a plain class or struct held in authored fields of components (a reference to a property, a condition, a
/// parameter): such a value belongs to its component. A clone gets its own copy, made with the type's parameterless
/// constructor and filled member by member (its authored members, chosen as for components), with references into the
/// cloned tree mapped to the clone; a scene file authors it as an object of its authored members by name.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class AuthoredDataAttribute : Attribute
{
}
