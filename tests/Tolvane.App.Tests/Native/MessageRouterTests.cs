/*
 * Checks that a native message reaches the handler registered under exactly its name, and that
 * anything else is dropped with one log line. Handlers are registered in the static MessageRouter,
 * which the base class clears for each test, so the same names can be registered again in every
 * one.
 */
using Tolvane.App.Native.Core;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class MessageRouterTests : NativeTestBase
{
    [Theory]
    [InlineData("OnError", "text")]
    [InlineData("OnError", "")]
    [InlineData("OnError", null)]
    public void Message_ReachesTheHandlerOfItsName_WithItsData(string name, string? data)
    {
        var received = new List<(string Route, string? Data)>();
        MessageRouter.Register("OnError", value => received.Add(("OnError", value)));
        // A name that merely starts with the one sent; it would also receive the message if routes
        // were matched by prefix.
        MessageRouter.Register("OnErrors", value => received.Add(("OnErrors", value)));

        MessageRouter.RouteMessage(name, data);

        // Null and empty data must arrive as they were sent, not turned into each other.
        Assert.Equal([("OnError", data)], received);
        Assert.Empty(Logs.Problems);
    }

    /// <summary>
    /// Names are compared exactly: another case or a trailing space is an unknown name, and null
    /// and empty share one text.
    /// </summary>
    [Theory]
    [InlineData(null, "[MessageRouter] Dropped a native message without a name.")]
    [InlineData("", "[MessageRouter] Dropped a native message without a name.")]
    [InlineData("onerror", "[MessageRouter] Dropped native message 'onerror': no route has that name.")]
    [InlineData("OnError ", "[MessageRouter] Dropped native message 'OnError ': no route has that name.")]
    public void MessageWithoutRoute_IsDroppedWithOneLogLine(string? name, string line)
    {
        int calls = 0;
        MessageRouter.Register("OnError", _ => calls++);

        // Comparing the whole log line below also proves that the message's data is not written to
        // the log.
        MessageRouter.RouteMessage(name, "secret-token");

        Assert.Equal(0, calls);
        Assert.Equal([line], Logs.Problems);
    }

    [Fact]
    public void LongUnknownName_IsCutInTheLog()
    {
        MessageRouter.RouteMessage(new string('x', 5000), null);

        string line = Assert.Single(Logs.Problems);
        // The limit covers the fixed text too, so a 5000-character name must be cut well below
        // 150.
        Assert.True(line.Length < 150, line);
    }

    [Fact]
    public void SecondRouteForOneName_Fails_AndTheFirstStays()
    {
        string? first = null;
        MessageRouter.Register("OnError", value => first = value);

        var error = Assert.Throws<InvalidOperationException>(() => MessageRouter.Register("OnError", _ => Assert.Fail("second route ran")));
        MessageRouter.RouteMessage("OnError", "still first");

        Assert.Equal("Message delegate for OnError already registered", error.Message);
        Assert.Equal("still first", first);
    }

    [Fact]
    public void RegisteringAMap_StopsAtTheFirstDuplicate()
    {
        MessageRouter.Register("B", _ => { });
        // An array keeps A, B, C in that order, which the asserts below depend on.
        KeyValuePair<string, MessageDelegate>[] routes =
        [
            new("A", _ => { }),
            new("B", _ => { }),
            new("C", _ => { }),
        ];

        Assert.Throws<InvalidOperationException>(() => MessageRouter.Register(routes));

        // There is no rollback: what was registered before the duplicate stays, and what follows
        // it is never reached.
        Assert.True(MessageRouter.IsRegistered("A"));
        Assert.False(MessageRouter.IsRegistered("C"));
    }
}
