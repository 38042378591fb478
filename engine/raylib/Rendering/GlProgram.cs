using System.Text;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>A linked GL program and its active uniforms, each mapped to the shader property id of its name.</summary>
internal sealed unsafe class GlProgram
{
    /// <summary>Vertex attribute names, bound to locations 0 to 3.</summary>
    public static readonly string[] AttributeNames = { "a_position", "a_normal", "a_uv", "a_color", "a_objectToWorld" };

    /// <summary>The first of the four locations of the per-instance object matrix.</summary>
    public const uint InstanceMatrixLocation = 4;

    private GlProgram(uint handle, Uniform[] uniforms)
    {
        Handle = handle;
        Uniforms = uniforms;
    }

    public uint Handle { get; }

    public Uniform[] Uniforms { get; }

    /// <summary>
    /// Compiles and links <paramref name="vertexSource"/> and <paramref name="fragmentSource"/> as GLSL 330 with each
    /// of <paramref name="defines"/> defined. Null with the GL log in <paramref name="error"/> when either fails.
    /// With <paramref name="instanced"/> the object matrix comes from a per-instance attribute: "INSTANCING" is defined
    /// and "_ObjectToWorld" names that attribute, so vertex sources declare the uniform only when it is not defined.
    /// </summary>
    public static GlProgram? Build(GlApi gl, string vertexSource, string fragmentSource, IReadOnlyList<string> defines, out string? error, bool instanced = false)
    {
        uint vertex = CompileStage(gl, GlApi.VertexShader, vertexSource, defines, out error, instanced);
        if (vertex == 0)
        {
            error = "vertex stage: " + error;
            return null;
        }

        uint fragment = CompileStage(gl, GlApi.FragmentShader, fragmentSource, defines, out error, instanced);
        if (fragment == 0)
        {
            gl.DeleteShader(vertex);
            error = "fragment stage: " + error;
            return null;
        }

        uint program = gl.CreateProgram();
        gl.AttachShader(program, vertex);
        gl.AttachShader(program, fragment);
        for (uint i = 0; i < AttributeNames.Length; i++)
        {
            byte[] name = Encoding.ASCII.GetBytes(AttributeNames[i] + "\0");
            fixed (byte* p = name)
            {
                gl.BindAttribLocation(program, i, p);
            }
        }

        gl.LinkProgram(program);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        int linked;
        gl.GetProgramiv(program, GlApi.LinkStatus, &linked);
        if (linked == 0)
        {
            error = "link: " + ReadLog(gl, program, isProgram: true);
            gl.DeleteProgram(program);
            return null;
        }

        error = null;
        return new GlProgram(program, ReadUniforms(gl, program));
    }

    public void Delete(GlApi gl) => gl.DeleteProgram(Handle);

    private static uint CompileStage(GlApi gl, uint stage, string source, IReadOnlyList<string> defines, out string? error, bool instanced)
    {
        string text = Assemble(source, defines, instanced, stage == GlApi.VertexShader);
        uint shader = gl.CreateShader(stage);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        fixed (byte* p = bytes)
        {
            byte* pointer = p;
            int length = bytes.Length;
            gl.ShaderSource(shader, 1, &pointer, &length);
        }

        gl.CompileShader(shader);
        int compiled;
        gl.GetShaderiv(shader, GlApi.CompileStatus, &compiled);
        if (compiled == 0)
        {
            error = ReadLog(gl, shader, isProgram: false);
            gl.DeleteShader(shader);
            return 0;
        }

        error = null;
        return shader;
    }

    /// <summary>"#version 330 core", then the defines, then the source without its own version line.</summary>
    private static string Assemble(string source, IReadOnlyList<string> defines, bool instanced, bool vertexStage)
    {
        var builder = new StringBuilder("#version 330 core\n");
        if (instanced)
        {
            builder.Append("#define INSTANCING\n");
            if (vertexStage)
            {
                builder.Append("in mat4 a_objectToWorld;\n#define _ObjectToWorld a_objectToWorld\n");
            }
        }

        for (int i = 0; i < defines.Count; i++)
        {
            builder.Append("#define ").Append(defines[i]).Append('\n');
        }

        string body = source.TrimStart();
        if (body.StartsWith("#version", StringComparison.Ordinal))
        {
            int end = body.IndexOf('\n');
            body = end < 0 ? "" : body[(end + 1)..];
        }

        // Keep line numbers of the file in the log: the source starts on line 1 after the preamble.
        builder.Append("#line 1\n").Append(body);
        return builder.ToString();
    }

    private static string ReadLog(GlApi gl, uint handle, bool isProgram)
    {
        int length;
        if (isProgram)
        {
            gl.GetProgramiv(handle, GlApi.InfoLogLength, &length);
        }
        else
        {
            gl.GetShaderiv(handle, GlApi.InfoLogLength, &length);
        }

        if (length <= 1)
        {
            return "(no log)";
        }

        byte[] log = new byte[length];
        fixed (byte* p = log)
        {
            int written;
            if (isProgram)
            {
                gl.GetProgramInfoLog(handle, length, &written, p);
            }
            else
            {
                gl.GetShaderInfoLog(handle, length, &written, p);
            }

            return Encoding.UTF8.GetString(log, 0, Math.Max(0, written)).Trim();
        }
    }

    private static Uniform[] ReadUniforms(GlApi gl, uint program)
    {
        int count;
        gl.GetProgramiv(program, GlApi.ActiveUniforms, &count);
        var uniforms = new List<Uniform>(count);
        byte* name = stackalloc byte[256];
        int unit = 0;
        for (uint i = 0; i < count; i++)
        {
            int length, size;
            uint type;
            gl.GetActiveUniform(program, i, 256, &length, &size, &type, name);
            string text = Encoding.ASCII.GetString(name, length);
            int location = gl.GetUniformLocation(program, name);
            if (location < 0)
            {
                continue;
            }

            int bracket = text.IndexOf('[');
            if (bracket >= 0)
            {
                text = text[..bracket];
            }

            bool sampler = type is GlApi.TypeSampler2D or GlApi.TypeSampler2DShadow;
            uniforms.Add(new Uniform(location, ShaderProperty.Id(text), type, sampler ? unit++ : -1));
        }

        // Samplers are bound to fixed units once; the units then stay with the program.
        gl.UseProgram(program);
        foreach (Uniform u in uniforms)
        {
            if (u.TextureUnit >= 0)
            {
                gl.Uniform1i(u.Location, u.TextureUnit);
            }
        }

        gl.UseProgram(0);
        return uniforms.ToArray();
    }

    /// <summary>One active uniform: where it is, which property feeds it, its GL type and its texture unit (-1 if none).</summary>
    internal readonly record struct Uniform(int Location, int PropertyId, uint Type, int TextureUnit);
}
