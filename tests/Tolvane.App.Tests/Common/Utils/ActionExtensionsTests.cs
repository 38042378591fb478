using Tolvane.App.Common.Utils;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Common.Utils;

public sealed class ActionExtensionsTests
{
    [Fact]
    public void InvokeSafe_CallsEverySubscriber_WhenOneFails_AndLogsTheFailureOnce()
    {
        var calls = new List<string>();
        Action<int>? action = null;
        action += value => calls.Add("a" + value);
        action += _ => throw new InvalidOperationException("second subscriber failed");
        action += value => calls.Add("c" + value);
        using var logs = new LogCapture();

        action.InvokeSafe(7);
        ((Action<int>?)null).InvokeSafe(1);

        Assert.Equal(["a7", "c7"], calls);
        var failure = Assert.Single(logs.Lines, line => line.Type == LogType.Exception);
        Assert.Contains("second subscriber failed", failure.Message, StringComparison.Ordinal);
    }
}
