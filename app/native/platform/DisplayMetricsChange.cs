using System.Drawing;

namespace Tolvane.App.Native;

/// <summary>The display facts one message carries; absent ones are null and keep their values.</summary>
internal readonly record struct DisplayMetricsChange(
    (int Larger, int Smaller)? Size,
    (int Larger, int Smaller)? DisplaySize,
    int? Density,
    int? PhysicalDpi,
    RectangleF? SafeInset);
