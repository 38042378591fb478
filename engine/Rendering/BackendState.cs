namespace Tolvane.Engine.Rendering;

/// <summary>
/// What every backend tracks the same way while executing: global values and keywords, and which temporary targets
/// are held. Backends call <see cref="Apply"/> for each command before doing their own part.
/// </summary>
public sealed class BackendState
{
    private readonly List<int> _temporaries = new();
    private readonly List<RenderTargetDescriptor> _temporaryDescriptors = new();

    public ShaderGlobals Globals { get; } = new();

    /// <summary>Name ids of the temporary targets held now, in the order they were got.</summary>
    public IReadOnlyList<int> HeldTemporaries => _temporaries;

    public bool TryGetTemporary(int nameId, out RenderTargetDescriptor descriptor)
    {
        int i = _temporaries.IndexOf(nameId);
        descriptor = i >= 0 ? _temporaryDescriptors[i] : default;
        return i >= 0;
    }

    /// <summary>Applies the shared meaning of <paramref name="command"/>; commands without one are left to the backend.</summary>
    public void Apply(in RenderCommand command)
    {
        switch (command.Type)
        {
            case RenderCommandType.SetGlobalFloat:
                Globals.Values.SetFloat(command.Id, command.Float);
                break;
            case RenderCommandType.SetGlobalVector:
                Globals.Values.SetVector(command.Id, command.Vector);
                break;
            case RenderCommandType.SetGlobalMatrix:
                Globals.Values.SetMatrix(command.Id, command.Matrix);
                break;
            case RenderCommandType.EnableKeyword:
                Globals.Keywords.Enable(command.Id);
                break;
            case RenderCommandType.DisableKeyword:
                Globals.Keywords.Disable(command.Id);
                break;
            case RenderCommandType.GetTemporaryRenderTarget:
                int held = _temporaries.IndexOf(command.Id);
                if (held >= 0)
                {
                    _temporaryDescriptors[held] = command.Descriptor;
                }
                else
                {
                    _temporaries.Add(command.Id);
                    _temporaryDescriptors.Add(command.Descriptor);
                }

                break;
            case RenderCommandType.ReleaseTemporaryRenderTarget:
                int at = _temporaries.IndexOf(command.Id);
                if (at >= 0)
                {
                    _temporaries.RemoveAt(at);
                    _temporaryDescriptors.RemoveAt(at);
                }

                break;
        }
    }

    /// <summary>Forgets every held temporary (end of frame).</summary>
    public void ReleaseAllTemporaries()
    {
        _temporaries.Clear();
        _temporaryDescriptors.Clear();
    }
}
