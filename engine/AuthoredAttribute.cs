namespace Tolvane.Engine;

/// <summary>
/// Marks a non-public field of a <see cref="SceneComponent"/> as authored: clones copy it and scene files may set it.
/// Public fields and public read-write properties are authored without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
}
