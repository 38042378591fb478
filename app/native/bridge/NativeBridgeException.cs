namespace Tolvane.App.Native.Bridge;

/// <summary>A call the phone side cannot take: no such operation, wrong arguments, or a failure inside it.</summary>
public sealed class NativeBridgeException : Exception
{
    public NativeBridgeException()
    {
    }

    public NativeBridgeException(string message)
        : base(message)
    {
    }

    public NativeBridgeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
