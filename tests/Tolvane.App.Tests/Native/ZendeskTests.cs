/*
 * Checks the help desk services behind the static Zendesk class, which must be initialised before
 * use. With a RecordingBridge in use, the tests compare the arguments of the recorded static
 * calls, where configurations travel as JSON text. Without one, calls go to the desktop library,
 * which answers on its delivery thread with a failure and asks the game to show a note for each
 * help desk screen. The last test passes in fakes, which answer within the call itself.
 */
using Tolvane.App.Native.Core;
using Tolvane.App.Native.Phone;
using Tolvane.App.Native.Zendesk;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class ZendeskTests : NativeTestBase
{
    [Fact]
    public void AnyOperationBeforeInitialize_Fails_AndForwardsNothing()
    {
        var error = Assert.Throws<MissingMethodException>(() => Zendesk.SetUserLocale("en"));
        Assert.Equal("Plugin doesn't initialized. Call Initialize first", error.Message);
        // Reading the property is enough to fail; no provider is handed out before Initialize.
        Assert.Throws<MissingMethodException>(() => Zendesk.RequestProvider);
    }

    [Fact]
    public void PhoneSide_ForwardsEachOperationAsItsStaticCall()
    {
        var bridge = new RecordingBridge();
        UseBridge(bridge);

        Zendesk.Initialize("https://help.example.org", "app-id", "client-id");
        // The two configurations are serialised differently: the article one yields only the
        // property it holds, while the help center one writes out its null lists and default flags
        // too.
        Zendesk.ShowHelpCenter(new ArticleConfiguration { ContactUsButtonVisible = false }, new HelpCenterConfiguration(), null);
        Zendesk.ShowArticle(360001234567, null, null, null);
        Zendesk.ShowTicketForm(new RequestConfiguration { RequestId = "r-1", Tags = ["a"], CustomFields = new() { [360002518979] = "1.0" } });
        Zendesk.RequestProvider.GetRequestsByStatus(RequestStatus.Hold, _ => { }, null);
        Zendesk.RequestProvider.GetAllRequests(null, null);
        Zendesk.RequestProvider.MarkRequestAsRead("r-1", 4);

        RecordingBridge.NativeCall initialize = Assert.Single(bridge.CallsOf("initialize"));
        Assert.Equal(AndroidZendeskImplementation.PluginClassName, initialize.ClassName);
        Assert.Equal(["https://help.example.org", "app-id", "client-id"], initialize.Args);
        object?[] helpCenter = Assert.Single(bridge.CallsOf("showHelpCenter")).Args;
        Assert.Equal("""{"ContactUsButtonVisible":false}""", helpCenter[0]);
        Assert.Equal(
            """{"ArticlesForCategoryIds":null,"ArticlesForSectionIds":null,"LabelNames":null,"ContactUsButtonVisible":true,"ShowConversationsMenuButton":true}""",
            helpCenter[1]);
        Assert.Null(helpCenter[2]);
        // The article id must arrive as a long, since 360001234567 does not fit an int.
        // Configurations and callbacks that were null stay null instead of becoming empty JSON.
        Assert.Equal([360001234567L, null, null, null], Assert.Single(bridge.CallsOf("showArticle")).Args);
        object?[] ticketForm = Assert.Single(bridge.CallsOf("showTicketForm")).Args;
        // The request id is sent twice, as an argument of its own and again inside the JSON. The
        // numeric keys of CustomFields become strings there, as JSON allows no other keys.
        Assert.Equal("r-1", ticketForm[0]);
        Assert.Equal(
            """{"TicketFormId":0,"Tags":["a"],"RequestSubject":null,"RequestId":"r-1","RequestDescription":null,"CustomFields":{"360002518979":"1.0"}}""",
            ticketForm[1]);
        object?[] byStatus = Assert.Single(bridge.CallsOf("getRequestsByStatus")).Args;
        Assert.Equal("hold", byStatus[0]);
        // One handler is enough for a callback object to be made; the error handler was null here.
        Assert.IsType<JavaCallback<NativeResult<ZendeskRequests>>>(byStatus[1]);
        // With both handlers null there is no callback object, but the argument is still passed,
        // as a single null.
        Assert.Equal([null], Assert.Single(bridge.CallsOf("getAllRequests")).Args);
        Assert.Equal(["r-1", 4], Assert.Single(bridge.CallsOf("markRequestAsRead")).Args);
    }

    [Fact]
    public void SecondInitialize_ReplacesTheImplementations_AndInitialisesAgain()
    {
        var bridge = new RecordingBridge();
        UseBridge(bridge);
        Zendesk.Initialize("u", "a", "c");
        IZendeskRequestProvider first = Zendesk.RequestProvider;

        // The same arguments are used again on purpose: even an identical call must create a new
        // provider and send initialize once more.
        Zendesk.Initialize("u", "a", "c");

        Assert.NotSame(first, Zendesk.RequestProvider);
        Assert.Equal(2, bridge.CallsOf("initialize").Count);
    }

    [Fact]
    public void TicketFormWithoutConfiguration_IsRejectedBeforeAnythingIsForwarded()
    {
        var bridge = new RecordingBridge();
        UseBridge(bridge);
        Zendesk.Initialize("u", "a", "c");

        // The exception must come from the caller's side of the bridge, which the empty call list
        // below confirms.
        Assert.Throws<ArgumentNullException>(() => Zendesk.ShowTicketForm(null!));
        Assert.Empty(bridge.CallsOf("showTicketForm"));
    }

    [Fact]
    public void DesktopLibrary_AnswersEveryResultCallWithItsFailure_OnItsOwnThread()
    {
        Zendesk.Initialize("https://help.example.org", "secret-app-id", "secret-client-id");
        var failures = new System.Collections.Concurrent.ConcurrentQueue<(string? Thread, string Message)>();
        // Three calls below take a failure handler and each must signal once. ShowHelpCenter is
        // given no callbacks and so is not counted; a further signal would throw.
        using var allAnswered = new CountdownEvent(3);
        void Failed(Exception error)
        {
            // Queued before the signal, so the three failures are all present once Wait returns.
            // The queue is a concurrent one because the handler runs on the delivery thread.
            failures.Enqueue((Thread.CurrentThread.Name, error.Message));
            allAnswered.Signal();
        }

        Zendesk.GetUpdatesForDevice(_ => Assert.Fail("updates reported success"), Failed);
        Zendesk.RegisterDeviceToken("token", () => Assert.Fail("registration reported success"), Failed);
        Zendesk.RequestProvider.CreateRequest(new RequestConfiguration(), _ => Assert.Fail("request reported success"), Failed);
        Zendesk.ShowHelpCenter(null, null, null);

        Assert.True(allAnswered.Wait(Patience));
        Assert.All(failures, failure => Assert.Equal((PhoneServicesLibrary.DeliveryThreadName, PhoneServicesLibrary.HelpDeskUnavailable), failure));
        // The application and client ids given to Initialize both contain "secret", so this shows
        // that neither was written to the log.
        Assert.DoesNotContain(Logs.Lines, line => line.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void DesktopLibrary_AsksTheGameToShowItsNote_ForEveryScreenOfTheHelpDesk_AndForNothingElse()
    {
        int shown = 0;
        Library.HelpDeskScreen = () => Interlocked.Increment(ref shown);
        Zendesk.Initialize("u", "a", "c");
        Zendesk.SetUserIdentity("player");
        Zendesk.GetUpdatesForDevice(_ => { }, _ => { });
        // Setting an identity and asking for updates open no screen, so neither may trigger the
        // note.
        Assert.Equal(0, shown);

        Zendesk.ShowTicketList(new RequestConfiguration());
        Zendesk.ShowHelpCenter(null, null, null);
        Zendesk.ShowTicketForm(new RequestConfiguration());
        Zendesk.ShowArticle(7, null, null, null);

        // Read without waiting, so the note must have been requested before each of the four Show
        // calls returned.
        Assert.Equal(4, shown);
        Assert.Contains(Logs.Problems, line => line.Contains("The ticket list cannot be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void Fakes_AnswerAtOnceWithTheirFailures()
    {
        // A plain list is enough because the fakes call the handlers on the test's own thread,
        // before the operation returns.
        var messages = new List<string>();
        var implementation = new FakeZendeskImplementation();
        var provider = new FakeZendeskRequestProvider();
        Zendesk.Initialize(implementation, provider, "u", "a", "c");

        Zendesk.RegisterDeviceToken("t", () => Assert.Fail("fake registered"), error => messages.Add(error.Message));
        Zendesk.UnregisterDeviceToken(() => Assert.Fail("fake unregistered"), error => messages.Add(error.Message));
        Zendesk.GetUpdatesForDevice(_ => Assert.Fail("fake had updates"), error => messages.Add(error.Message));
        Zendesk.ShowHelpCenter(null, null, null);
        provider.GetComments("r", _ => Assert.Fail("fake had comments"), error => messages.Add(error.Message));
        // Without handlers the failure has nowhere to go, and the call must still not throw.
        provider.AddComment("r", "c", null, null);
        provider.MarkRequestAsUnread("r");

        // The order is that of the calls: three failures from the implementation, then the
        // provider's own text from GetComments. The operations without a handler add nothing.
        Assert.Equal(
            ["Not implemented for current platform", "Not implemented for current platform", "Not implemented for current platform", "Platform not supported"],
            messages);
    }
}
