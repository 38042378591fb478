using Korframe.Net;

namespace Tolvane.Hosting;

/// <summary>The framework logger over the engine log, for headless matches and the dedicated server.</summary>
internal sealed class EngineLogProvider : ILogProvider
{
    /// <inheritdoc />
    public IKFLogger KorFrameLogger { get; } = new EngineLogger();
}
