namespace Tolvane.Engine.Rendering;

/// <summary>What happens to a target's old content when it becomes the render target.</summary>
public enum RenderBufferLoadAction
{
    Load = 0,
    Clear = 1,
    DontCare = 2,
}

/// <summary>What happens to what was drawn when the target stops being the render target.</summary>
public enum RenderBufferStoreAction
{
    Store = 0,
    DontCare = 1,
}
