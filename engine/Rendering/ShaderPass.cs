namespace Tolvane.Engine.Rendering;

/// <summary>One pass of a shader: its tag, its GLSL 330 sources, the keywords it is compiled with and its render state.</summary>
public sealed class ShaderPass
{
    private readonly int[] _keywordIds;

    public ShaderPass(PassTag tag, string vertexFile, string vertexSource, string fragmentFile, string fragmentSource, PassStateTemplate state, IReadOnlyList<string> keywords)
    {
        Tag = tag;
        VertexFile = vertexFile;
        VertexSource = vertexSource;
        FragmentFile = fragmentFile;
        FragmentSource = fragmentSource;
        State = state;
        Keywords = keywords;
        _keywordIds = new int[keywords.Count];
        for (int i = 0; i < keywords.Count; i++)
        {
            _keywordIds[i] = ShaderProperty.Id(keywords[i]);
        }
    }

    /// <summary>The shader this pass belongs to (set when the shader is made).</summary>
    public Shader Shader { get; internal set; } = null!;

    /// <summary>Index among the shader's passes.</summary>
    public int Index { get; internal set; }

    public PassTag Tag { get; }

    public string VertexFile { get; }

    public string VertexSource { get; }

    public string FragmentFile { get; }

    public string FragmentSource { get; }

    public PassStateTemplate State { get; }

    /// <summary>Keywords the pass's programs vary on; each enabled one is defined before the sources.</summary>
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>The interned ids of <see cref="Keywords"/>, in the same order.</summary>
    public ReadOnlySpan<int> KeywordIds => _keywordIds;
}
