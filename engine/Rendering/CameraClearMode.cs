namespace Tolvane.Engine.Rendering;

/// <summary>What a camera's target is cleared to before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>Colour and depth cleared; the skybox is drawn behind everything.</summary>
    Skybox = 1,

    /// <summary>Colour cleared to the background colour, depth cleared.</summary>
    SolidColor = 2,

    /// <summary>Only depth cleared.</summary>
    DepthOnly = 3,

    /// <summary>Nothing cleared.</summary>
    Nothing = 4,
}
