using System.Text;
using System.Text.Json;

namespace Tolvane.App.Common.Consoles;

/// <summary>How the on-device log console opens, how many lines it keeps and which lines make it pop up.</summary>
public sealed class NativeConsoleSettings
{
    /// <summary>Which log lines make the console pop up.</summary>
    public enum DisplayMode
    {
        None = 0,
        Errors = 1,
        Exceptions = 2,
        All = 3,
    }

    /// <summary>The touch gesture that opens the console.</summary>
    public enum Gesture
    {
        None = 0,
        TwoFingersSwipeDown = 1,
        TwoFingersSwipeUp = 2,
        TwoFingersSwipeLeft = 3,
        TwoFingersSwipeRight = 4,
        ThreeFingersSwipeDown = 5,
        ThreeFingersSwipeUp = 6,
        ThreeFingersSwipeLeft = 7,
        ThreeFingersSwipeRight = 8,
    }

    /// <summary>Which log lines make the console pop up.</summary>
    public DisplayMode PopupDisplayMode { get; set; } = DisplayMode.Exceptions;

    /// <summary>The number of lines the console keeps.</summary>
    public int TrimCount { get; set; } = 1000;

    /// <summary>The gesture that opens the console.</summary>
    public Gesture OpenGesture { get; set; } = Gesture.ThreeFingersSwipeUp;

    /// <summary>
    /// The settings as the console implementation reads them, a JSON object without blanks:
    /// {"gesture":"ThreeFingersSwipeUp","trimCount":1000,"displayMode":"exceptions"} for the defaults.
    /// </summary>
    public override string ToString()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("gesture", OpenGesture.ToString());
            writer.WriteNumber("trimCount", TrimCount);
            writer.WriteString("displayMode", PopupDisplayMode.ToString().ToLowerInvariant());
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
