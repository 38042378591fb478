using Korframe.Net;

namespace Tolvane.Hosting;

/// <summary>
/// Where a match's loop gets the framework logger from. The shell's log provider implements it for the life of the
/// process; what else it offers (a game logger, log upload) is the shell's own.
/// </summary>
public interface ILogProvider
{
    /// <summary>The framework logger every match's loop writes to; callable from any thread.</summary>
    IKFLogger KorFrameLogger { get; }
}
