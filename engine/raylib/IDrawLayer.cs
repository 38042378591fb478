namespace Tolvane.Engine.Raylib;

/// <summary>
/// Something the window driver draws every frame, between the clear and the present, in the order
/// the layers were added. Called on the main thread with drawing begun; must not begin or end drawing.
/// </summary>
public interface IDrawLayer
{
    /// <summary>Draws this layer's content for the current frame. Called once per presented frame.</summary>
    void Draw();
}
