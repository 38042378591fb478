namespace Tolvane.Engine.Rendering;

/// <summary>
/// A backend that draws nothing and keeps what it was asked: every command in order, and the draw lists of the draw
/// commands (each recorded command's <see cref="RenderCommand.DrawStart"/> points into <see cref="Draws"/>). Globals
/// and temporary targets are tracked as a device would. <see cref="Clear"/> empties the record and keeps its storage.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly RenderCommandList _commands = new();
    private readonly List<DrawItem> _draws = new();
    private readonly List<RenderTextureFormat> _unsupported = new();

    public BackendState State { get; } = new();

    /// <inheritdoc />
    public ShaderGlobals Globals => State.Globals;

    /// <inheritdoc />
    public GraphicsDeviceType DeviceType => GraphicsDeviceType.Null;

    public ReadOnlySpan<RenderCommand> Commands => _commands.Span;

    public IReadOnlyList<DrawItem> Draws => _draws;

    /// <summary>Frames begun.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Makes the backend report <paramref name="format"/> as not renderable (for fallback paths).</summary>
    public void SetUnsupported(RenderTextureFormat format) => _unsupported.Add(format);

    /// <inheritdoc />
    public bool SupportsRenderTextureFormat(RenderTextureFormat format) => !_unsupported.Contains(format);

    /// <summary>The draws of recorded command <paramref name="commandIndex"/>.</summary>
    public IEnumerable<DrawItem> DrawsOf(int commandIndex)
    {
        RenderCommand command = _commands[commandIndex];
        for (int i = 0; i < command.DrawCount; i++)
        {
            yield return _draws[command.DrawStart + i];
        }
    }

    public void Clear()
    {
        _commands.Clear();
        _draws.Clear();
    }

    /// <inheritdoc />
    public void BeginFrame() => FrameCount++;

    /// <inheritdoc />
    public void Execute(ReadOnlySpan<RenderCommand> commands, ReadOnlySpan<DrawItem> draws)
    {
        for (int i = 0; i < commands.Length; i++)
        {
            State.Apply(commands[i]);
            ref RenderCommand recorded = ref _commands.Add(commands[i].Type);
            recorded = commands[i];
            if (recorded.Type is RenderCommandType.DrawRenderers or RenderCommandType.DrawShadows)
            {
                recorded.DrawStart = _draws.Count;
                for (int d = 0; d < recorded.DrawCount; d++)
                {
                    _draws.Add(draws[commands[i].DrawStart + d]);
                }
            }
        }
    }

    /// <inheritdoc />
    public void EndFrame() => State.ReleaseAllTemporaries();
}
