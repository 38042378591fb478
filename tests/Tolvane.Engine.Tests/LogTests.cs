/*
 * Checks how Log.ConsoleText builds console text: Info passes bare, Error and Exception get a
 * bracketed prefix, and an Exception alone is cut at its first line break, whether that is \n or
 * \r\n.
 */
namespace Tolvane.Engine.Tests;

public class LogTests
{
    [Theory]
    [InlineData(LogType.Info, "hello", "hello")]
    [InlineData(LogType.Error, "bad\nsecond", "[Error] bad\nsecond")]
    [InlineData(LogType.Exception, "System.Exception: boom\n   at Somewhere()", "[Exception] System.Exception: boom")]
    [InlineData(LogType.Exception, "System.Exception: boom\r\n   at Somewhere()", "[Exception] System.Exception: boom")]
    [InlineData(LogType.Exception, "one line", "[Exception] one line")]
    public void ConsoleText_ShowsAnExceptionsFirstLineOnly(LogType type, string message, string expected)
    {
        Assert.Equal(expected, Log.ConsoleText(type, message));
    }
}
