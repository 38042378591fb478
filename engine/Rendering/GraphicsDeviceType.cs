namespace Tolvane.Engine.Rendering;

/// <summary>What executes the rendering commands.</summary>
public enum GraphicsDeviceType
{
    /// <summary>No device: commands are recorded, nothing is drawn.</summary>
    Null = 0,

    /// <summary>Desktop OpenGL 3.3 core.</summary>
    OpenGLCore = 1,

    /// <summary>OpenGL ES 3.</summary>
    OpenGLES3 = 2,
}
