namespace Tolvane.Engine.Rendering;

/// <summary>
/// A named shader: its passes (one program per pass tag), the default values of its properties and the render queue
/// its materials start in. Loaded by <see cref="ShaderLibrary"/> from the shader files in the assets folder.
/// </summary>
public sealed class Shader
{
    private static int _nextId;

    public Shader(string name, IReadOnlyList<ShaderPass> passes, PropertyBag defaults, int renderQueue = Rendering.RenderQueue.Geometry)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Passes = passes;
        Defaults = defaults;
        RenderQueue = renderQueue;
        Id = Interlocked.Increment(ref _nextId);
        for (int i = 0; i < passes.Count; i++)
        {
            passes[i].Shader = this;
            passes[i].Index = i;
        }
    }

    public int Id { get; }

    public string Name { get; }

    public IReadOnlyList<ShaderPass> Passes { get; }

    /// <summary>The values materials of this shader read where they set none.</summary>
    public PropertyBag Defaults { get; }

    public int RenderQueue { get; }

    /// <summary>The index of the first pass tagged <paramref name="tag"/>, or -1.</summary>
    public int FindPass(PassTag tag)
    {
        for (int i = 0; i < Passes.Count; i++)
        {
            if (Passes[i].Tag == tag)
            {
                return i;
            }
        }

        return -1;
    }

    public override string ToString() => Name;
}
