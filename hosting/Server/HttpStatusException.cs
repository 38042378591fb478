namespace Tolvane.Hosting.Server;

/// <summary>A route's refusal with its own HTTP status: the server answers that code with the message as plain text.</summary>
public sealed class HttpStatusException : Exception
{
    /// <summary>A refusal answered with <paramref name="statusCode"/> and <paramref name="message"/>.</summary>
    public HttpStatusException(int statusCode, string message)
        : base(message)
    {
        StatusCode = statusCode;
    }

    /// <summary>The HTTP status code of the answer.</summary>
    public int StatusCode { get; }
}
