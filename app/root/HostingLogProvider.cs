using Korframe.Net;
using Tolvane.App.Logging;

namespace Tolvane.App.Root;

/// <summary>The shell's log provider as the match factory asks for it.</summary>
internal sealed class HostingLogProvider(ILogProvider logProvider) : Tolvane.Hosting.ILogProvider
{
    public IKFLogger KorFrameLogger => logProvider.KorFrameLogger;
}
