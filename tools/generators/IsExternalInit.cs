namespace System.Runtime.CompilerServices;

// The marker type records need, which netstandard2.0 (the compiler's host target) does not have.
internal static class IsExternalInit
{
}
