namespace Korframe.Net;

/// <summary>Travel could not turn a match URI into a result; the message says why.</summary>
public sealed class TravelException : Exception
{
    /// <summary>A failure with <paramref name="message"/>.</summary>
    public TravelException(string message) : base(message)
    {
    }

    /// <summary>A failure with <paramref name="message"/> caused by <paramref name="inner"/>.</summary>
    public TravelException(string message, Exception? inner) : base(message, inner)
    {
    }
}
