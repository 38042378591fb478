namespace Wirelace;

/// <summary>
/// The failures caught while a lifetime released its handles, in the order they occurred. Its message is exactly
/// "Exceptions occured while releasing a lifetime" (the inner messages are in <see cref="AggregateException.InnerExceptions"/>).
/// </summary>
public sealed class LifetimeReleaseException : AggregateException
{
    private const string Text = "Exceptions occured while releasing a lifetime";

    internal LifetimeReleaseException(IEnumerable<Exception> failures)
        : base(Text, failures)
    {
    }

    /// <inheritdoc />
    public override string Message => Text;
}
