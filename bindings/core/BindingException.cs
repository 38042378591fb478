namespace Wirelace;

/// <summary>A binding that cannot work, with the reason given by whoever found it.</summary>
public sealed class BindingException : Exception
{
    /// <summary>Makes the error with <paramref name="reason"/> as its message.</summary>
    public BindingException(string reason)
        : base(reason)
    {
    }
}
