namespace Tolvane.Engine;

/// <summary>
/// Marks a public field or property of a <see cref="SceneComponent"/> as runtime state: clones leave it as the
/// constructor made it and scene files cannot set it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class NotAuthoredAttribute : Attribute
{
}
