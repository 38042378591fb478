/*
 * Checks which missing OpenGL functions stop loading and which only switch a feature off, using a
 * lookup that answers 0 for the missing name and 1 for the others.
 */
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Raylib.Tests.Rendering;

/// <summary>What happens before any GL call: loading the function table.</summary>
public sealed class GlApiTests
{
    [Fact]
    public void ACoreFunctionMissing_RefusesTheBackend_NamingTheFunction()
    {
        var shaders = new ShaderLibrary(new Resources(Resources.DefaultRoot));

        // Address 1 only has to be non-zero. It could not be called, so the constructor must throw
        // before it makes any GL call.
        var error = Assert.Throws<InvalidOperationException>(() => new GlRenderBackend(shaders, name => name == "glDrawElements" ? 0 : 1));

        Assert.Contains("glDrawElements", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stencil functions count as a group: losing one of them turns HasStencil off, but it is
    /// not reported as absent.
    /// </summary>
    [Theory]
    [InlineData("glStencilFunc")]
    [InlineData("glStencilOp")]
    [InlineData("glStencilMask")]
    [InlineData("glClearStencil")]
    public void AStencilFunctionMissing_LeavesTheRestUsable(string missing)
    {
        GlApi? gl = GlApi.TryLoad(name => name == missing ? 0 : 1, out string? absent);

        Assert.NotNull(gl);
        Assert.Null(absent);
        Assert.False(gl.HasStencil);
    }
}
