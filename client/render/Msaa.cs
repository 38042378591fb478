namespace Tolvane.Client.Render;

/// <summary>Sample count of the camera target; the value is the count handed to the render target.</summary>
public enum Msaa
{
    Disable = 1,
    _2x = 2,
    _4x = 4,
    _8x = 8,
}
