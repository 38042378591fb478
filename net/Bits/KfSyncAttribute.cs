namespace Korframe.Net;

/// <summary>Marks a replicated field. Read by nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class KfSyncAttribute : Attribute
{
}
