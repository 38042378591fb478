namespace Tolvane.Engine.UI;

/// <summary>Rasterises a font face at a pixel size; the window's implementation reads the shipped font files.</summary>
public interface IUIFontLoader
{
    /// <summary>Loads the regular or bold face at <paramref name="pixelSize"/> (at least 1). Called once per face and size; main thread.</summary>
    UIFont Load(bool bold, int pixelSize);
}
