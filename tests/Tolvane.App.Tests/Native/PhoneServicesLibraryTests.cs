/*
 * Checks the desktop implementation of the phone-side library against the running system. Some
 * tests call it directly through FindClass and CallStatic, others through PlatformManagement,
 * whose operations end up in the same Library instance. Messages arrive on the library's delivery
 * thread and queued operations run on the dispatcher's worker, so those tests wait for an event
 * set by the last item before they assert. Values that depend on the machine are checked by range
 * or pattern.
 */
using System.Text.Json;
using Tolvane.App.Native;
using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Core;
using Tolvane.App.Native.Phone;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class PhoneServicesLibraryTests : NativeTestBase
{
    [Fact]
    public void SessionFacts_ComeFromTheRunningSystem_AndAreSane()
    {
        string json = Library.FindClass(PlatformManagement.UtilsClassName)!.CallStatic<string>("getSessionInfo")!;

        using JsonDocument document = JsonDocument.Parse(json);
        JsonElement facts = document.RootElement;
        Assert.False(string.IsNullOrWhiteSpace(facts.GetProperty("deviceName").GetString()));
        Assert.False(string.IsNullOrWhiteSpace(facts.GetProperty("osVersion").GetString()));
        Assert.Contains(facts.GetProperty("networkType").GetString(), new[] { "wifi", "ethernet", "other", "none" });
        // The bound is 16 MiB, or 16,777,216, low enough for any real machine but high enough to
        // catch a value given in megabytes.
        Assert.True(facts.GetProperty("totalMemory").GetInt64() > 16L << 20);
        Assert.Matches("^[a-z]{2,3}$", facts.GetProperty("language").GetString());
        // The two facts must agree: language "en" fits a locale such as "en-US".
        Assert.StartsWith(facts.GetProperty("language").GetString()!, facts.GetProperty("locale").GetString(), StringComparison.Ordinal);
        long free = facts.GetProperty("freeSpace").GetInt64();
        long total = facts.GetProperty("totalSpace").GetInt64();
        Assert.True(total > 0 && free >= 0 && free <= total, $"{free} of {total}");
        // File times count units of 100 nanoseconds, the same as TimeSpan ticks, so a day's ticks
        // can be subtracted directly.
        long now = DateTime.UtcNow.ToFileTimeUtc();
        Assert.InRange(facts.GetProperty("startTime").GetInt64(), now - TimeSpan.FromDays(1).Ticks, now);
        Assert.True(facts.GetProperty("lifeTime").GetInt64() >= 0);
        // The same version that PlatformManagement compares with; any other text here would raise
        // a platform error at start-up.
        Assert.Equal("4.1.3", facts.GetProperty("libVersion").GetString());
        JsonElement display = facts.GetProperty("displayMetrics");
        Assert.InRange(display.GetProperty("width").GetInt32(), 320, 16384);
        Assert.InRange(display.GetProperty("height").GetInt32(), 200, 16384);
        Assert.InRange(display.GetProperty("density").GetInt32(), 72, 1000);
        JsonElement inset = display.GetProperty("safeInset");
        // The inset is a fraction of the screen, so (0, 0, 1, 1) means that all of it is usable.
        Assert.Equal((0f, 0f, 1f, 1f), (inset.GetProperty("left").GetSingle(), inset.GetProperty("top").GetSingle(), inset.GetProperty("width").GetSingle(), inset.GetProperty("height").GetSingle()));
    }

    [Fact]
    public void Messages_ReachTheirRoutesOnTheLibrarysThread_BadOnesAreDropped_AndDeliveryGoesOn()
    {
        // The routes must be registered before the first message is sent, since a message without
        // a route is dropped.
        CoreInitialization.Initialize();
        PlatformManagement.InternalInitialize();
        // Filled on the delivery thread and read on the test's thread, hence a concurrent
        // collection.
        var pushes = new System.Collections.Concurrent.ConcurrentQueue<(string? Thread, string? Text)>();
        using var lastArrived = new ManualResetEventSlim();
        FirebaseMessaging.MessageReceived = text => pushes.Enqueue((Thread.CurrentThread.Name, text));
        // Throws in the middle of the sequence; the messages sent after it show whether delivery
        // survives a failing subscriber.
        FirebaseMessaging.TokenRegistered = _ => throw new InvalidOperationException("subscriber broke");
        // The memory warning is sent last, so its arrival means that all the earlier messages have
        // been dealt with.
        PlatformManagement.OnMemoryWarning += lastArrived.Set;

        Library.SendMessage("OnMessage", "hello");
        Library.SendMessage("OnRegistered", "tok-5ecret");
        Library.SendMessage("NoSuchMessage", "payload");
        Library.SendMessage(null, null);
        Library.SendMessage("OnDeleteMessages", null);
        Library.SendMessage("OnMemoryWarning", null);

        Assert.True(lastArrived.Wait(Patience), "Delivery stopped before the last message.");
        Assert.Equal([(PhoneServicesLibrary.DeliveryThreadName, "hello")], pushes);
        Assert.Contains(Logs.Problems, line => line.Contains("subscriber broke", StringComparison.Ordinal));
        Assert.Contains("[MessageRouter] Dropped native message 'NoSuchMessage': no route has that name.", Logs.Problems);
        // Neither the data of an unrouted message nor a registration token may be logged. Lines is
        // searched instead of Problems so that information lines count as well.
        Assert.DoesNotContain(Logs.Lines, line => line.Message.Contains("payload", StringComparison.Ordinal) || line.Message.Contains("5ecret", StringComparison.Ordinal));
    }

    [Fact]
    public void WorkerOperations_RunOnTheNativeServicesWorker_InsideAnAttachment()
    {
        CoreInitialization.Initialize();
        PlatformManagement.InternalInitialize();
        using var done = new ManualResetEventSlim();

        PlatformManagement.ShowToast("Saved");
        PlatformManagement.EnableAnrWatchDog(true);
        PlatformManagement.ShowNotificationSettings();
        // Dispatched after the three operations; as the queue keeps its order, they have finished
        // when this runs.
        JniDispatcher.Dispatch(done.Set);

        Assert.True(done.Wait(Patience));
        Assert.Equal(["Saved"], Library.Toasts);
        Assert.True(Library.WatchDogEnabled);
        // The worker may empty its queue in one pass or in several, so the number of attaches
        // depends on timing and only a minimum holds.
        Assert.True(Library.Attachments.Attached >= 1);
    }

    [Fact]
    public void CallerThreadOperations_AnswerFromTheSystem_OrRefuseHonestly()
    {
        PlatformManagement.InternalInitialize();

        Assert.True(PlatformManagement.GetFreeDiskSpace() > 0);
        // The desktop answers with fixed values where it has nothing to measure or do: zero here,
        // and -1 with a log line for the call below.
        Assert.Equal(0, PlatformManagement.NotificationShownMilliseconds);
        Assert.Equal(-1, PlatformManagement.CauseAnr());
        Assert.Contains(Logs.Problems, line => line.Contains("cannot be provoked", StringComparison.Ordinal));
    }

    /// <summary>
    /// A call is matched by its name and its arguments together, so unsuitable arguments fail in
    /// the same way as an unknown name.
    /// </summary>
    [Theory]
    [InlineData("vibrate", new object[] { 1, 2 })]
    [InlineData("vibrate", new object[] { new long[] { 1 }, new int[] { 1 }, 1L })]
    [InlineData("rumble", new object[0])]
    public void CallThatMatchesNoOperation_FailsLikeAMissingPhoneSideMethod(string method, object[] args)
    {
        INativeClass vibrations = Library.FindClass(AndroidVibrationComponent.VibrationsClassName)!;

        var error = Assert.Throws<NativeBridgeException>(() => vibrations.CallStatic(method, args));

        Assert.Contains($"has no operation {method}(", error.Message, StringComparison.Ordinal);
        // The call must be refused before it has any effect, so no vibration may have been
        // recorded.
        Assert.Empty(Library.Vibrations);
    }

    [Fact]
    public void OutsideVendorsClasses_AreAbsent()
    {
        // Absent classes give null and do not throw, which lets callers test for a vendor that is
        // not there.
        Assert.Null(Library.FindClass(PlatformManagement.FirebaseAppClassName));
        Assert.Null(Library.FindClass(FirebaseAnalytics.AnalyticsClassName));
        // The counterpart: a class that is present is found, so the nulls above do not come from a
        // lookup that always fails.
        Assert.NotNull(Library.FindClass(JniDispatcher.CoreUtilsClassName));
    }
}
