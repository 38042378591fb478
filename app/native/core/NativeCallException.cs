namespace Tolvane.App.Native.Core;

/// <summary>The failure a native call reported, carrying the phone side's error text.</summary>
public sealed class NativeCallException : Exception
{
    public NativeCallException()
    {
    }

    public NativeCallException(string message)
        : base(message)
    {
    }

    public NativeCallException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
