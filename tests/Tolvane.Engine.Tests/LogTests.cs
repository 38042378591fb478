namespace Tolvane.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void Debug_IsRaisedOnItsOwnEvent_AndStaysOffTheFourLevelEvent()
    {
        int thread = Environment.CurrentManagedThreadId;
        var debug = new List<string>();
        var messages = new List<string>();
        void OnDebug(string line)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                debug.Add(line);
            }
        }

        void OnMessage(LogType type, string line)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                messages.Add(line);
            }
        }

        Log.DebugLogged += OnDebug;
        Log.MessageLogged += OnMessage;
        try
        {
            Log.Debug("a journal line");
        }
        finally
        {
            Log.DebugLogged -= OnDebug;
            Log.MessageLogged -= OnMessage;
        }

        Assert.Equal(["a journal line"], debug);
        Assert.Empty(messages);
    }
}
