/*
 * Checks how the canvas scaler turns screen size and reference resolution into a scale factor,
 * including with unusable settings.
 */
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UICanvasScalerTests
{
    /// <summary>
    /// At 800x600 the width ratio is 0.625 and the height ratio 0.8333; a match of 0.5 gives their
    /// geometric mean, sqrt(0.625 * 0.8333) = 0.7217, not the average 0.7292.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(800, 600, 0f, 0.625f)]
    [InlineData(800, 600, 1f, 0.8333333f)]
    [InlineData(800, 600, 0.5f, 0.7216878f)]
    public void ScaleWithScreenSize_BlendsWidthAndHeightInLogSpace(int width, int height, float match, float expected)
    {
        var bed = new UITestBed(width, height, constantScale: null);
        bed.Scaler.ReferenceResolution = new System.Numerics.Vector2(1280, 720);
        bed.Scaler.MatchWidthOrHeight = match;
        UIRectangle stretched = bed.Add("full", anchorMin: System.Numerics.Vector2.Zero, anchorMax: System.Numerics.Vector2.One, size: System.Numerics.Vector2.Zero);

        bed.Rebuild();

        Assert.Equal(expected, bed.Canvas.ScaleFactor, 4);
        // Whatever the factor, a fully stretched rectangle must still cover the screen in pixels.
        Assert.Equal(width, stretched.ScreenRect.Width, 2);
        Assert.Equal(height, stretched.ScreenRect.Height, 2);
    }

    [Fact]
    public void BrokenSettings_GiveAFinitePositiveFactor()
    {
        var bed = new UITestBed(1280, 720, constantScale: null);
        // A NaN or negative input must not spread into the factor.
        bed.Scaler.ReferenceResolution = new System.Numerics.Vector2(float.NaN, -5f);
        bed.Scaler.MatchWidthOrHeight = float.NaN;

        bed.Rebuild();

        Assert.True(float.IsFinite(bed.Canvas.ScaleFactor) && bed.Canvas.ScaleFactor > 0f);
    }
}
