namespace Tolvane.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in interface units.</summary>
public readonly record struct UIPadding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same padding on all four sides.</summary>
    public static UIPadding All(float value) => new(value, value, value, value);
}
