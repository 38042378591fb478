/*
 * Checks loading of shader files, both those shipped with the engine and broken ones written on
 * the spot. The shipped ones go through the library shared by the thread, the broken ones through
 * a new library rooted in a temporary folder. xUnit creates an instance per test case, so each
 * case has its own folder, made in the constructor and deleted in Dispose.
 */
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class ShaderLibraryTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tolvane-shaders-" + Guid.NewGuid().ToString("N"));

    public ShaderLibraryTests() => Directory.CreateDirectory(Path.Combine(_root, ShaderLibrary.Folder));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("lit")]
    [InlineData("unlit")]
    [InlineData("internal-blit")]
    [InlineData("internal-shadowcaster")]
    [InlineData("internal-skybox")]
    public void ShippedShaders_Load_WithTheirPassesAndSources(string file)
    {
        Shader shader = RenderTestWorld.Shaders.Load(file);

        Assert.NotEmpty(shader.Passes);
        Assert.All(shader.Passes, p => Assert.Contains("void main", p.FragmentSource, StringComparison.Ordinal));
        // A second load by the same name must return the same object, not an equal copy.
        Assert.Same(shader, RenderTestWorld.Shaders.Load(file));
    }

    [Fact]
    public void Lit_TakesItsStencilNumbersFromMaterialProperties()
    {
        PassStateTemplate state = RenderTestWorld.Shaders.Load("lit").Passes[0].State;

        // These states hold the id of a material property instead of a fixed number, so the test
        // compares ids and not stencil values.
        Assert.Equal(ShaderProperty.Id("_StencilRef"), state.StencilReference.PropertyId);
        Assert.Equal(ShaderProperty.Id("_StencilPass"), state.StencilPass.PropertyId);
        Assert.Equal(ShaderProperty.Id("_StencilWriteMask"), state.StencilWriteMask.PropertyId);
        Assert.Equal(new[] { "_MAIN_LIGHT_SHADOWS" }, RenderTestWorld.Shaders.Load("lit").Passes[0].Keywords);
    }

    /// <summary>
    /// Each row gives the file content, the file the message must name, and a part of the reason.
    /// Null means no file is written. In the second row the shader file is fine, so the message
    /// must name the missing vertex source instead.
    /// </summary>
    [Theory]
    [InlineData(null, "shaders/gone.shader.json", "missing")]
    [InlineData("{ \"name\": \"x\", \"passes\": [ { \"tag\": \"A\", \"vertex\": \"none.vert\", \"fragment\": \"none.frag\" } ] }", "shaders/none.vert", "missing")]
    [InlineData("{ \"name\": \"x\", \"passes\": [", "shaders/gone.shader.json", "malformed")]
    [InlineData("{ \"name\": \"x\", \"passes\": [] }", "shaders/gone.shader.json", "at least one pass")]
    [InlineData("{ \"name\": \"x\", \"passes\": [ { \"tag\": \"A\", \"vertex\": \"a.vert\", \"fragment\": \"a.frag\", \"zTest\": \"Sideways\" } ] }", "shaders/gone.shader.json", "Sideways")]
    public void BadShaderFiles_FailAtLoad_NamingTheFile(string? json, string named, string reason)
    {
        // Both sources exist in every case, so the row with the bad zTest can fail only on that
        // value.
        File.WriteAllText(Path.Combine(_root, ShaderLibrary.Folder, "a.vert"), "void main() {}");
        File.WriteAllText(Path.Combine(_root, ShaderLibrary.Folder, "a.frag"), "void main() {}");
        if (json is not null)
        {
            File.WriteAllText(Path.Combine(_root, ShaderLibrary.Folder, "gone.shader.json"), json);
        }

        // Created after the files are written, and separate from the shared library, which reads
        // the default root.
        var library = new ShaderLibrary(new Resources(_root));

        var error = Assert.Throws<InvalidDataException>(() => library.Load("gone"));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
