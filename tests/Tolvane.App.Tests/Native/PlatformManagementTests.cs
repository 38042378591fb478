/*
 * Checks how PlatformManagement turns JSON from the phone side into device and session facts,
 * events and errors. Most tests feed a text straight into the method that handles it and then read
 * CurrentDevice, CurrentSession and the collected platform errors; the first runs the whole
 * start-up on the desktop library. Two kinds of failure are kept apart throughout: malformed input
 * is dropped with one log line, while a readable answer that reports or implies a problem raises
 * OnPlatformError.
 */
using System.Drawing;
using Tolvane.App.Native;
using Tolvane.App.Native.Core;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class PlatformManagementTests : NativeTestBase
{
    /// <summary>
    /// Collects the error texts in order, so a test can compare the exact list and notice an
    /// unexpected extra error.
    /// </summary>
    private readonly List<string> _platformErrors = [];

    /// <summary>
    /// Runs after the base constructor has cleared the statics, so the subscription is made on
    /// fresh state and is there before the test body starts.
    /// </summary>
    public PlatformManagementTests() => PlatformManagement.OnPlatformError += _platformErrors.Add;

    [Fact]
    public void StartUp_OnTheDesktopLibrary_ReadsSaneFactsFromTheSystem_AndRegistersEveryRoute()
    {
        CoreInitialization.Initialize();
        PlatformManagement.InternalInitialize();

        DeviceInfo device = PlatformManagement.CurrentDevice;
        Assert.False(string.IsNullOrWhiteSpace(device.DeviceName));
        // "Unknown" and "unknown" are the defaults for absent facts, so any other text shows that
        // the library supplied a value.
        Assert.NotEqual("Unknown", device.OsVersion);
        Assert.NotEqual("unknown", device.NetworkType);
        Assert.True(device.DiskTotal > 0 && device.DiskFree >= 0 && device.DiskFree <= device.DiskTotal, $"{device.DiskFree} of {device.DiskTotal}");
        Assert.True(device.HasQwertyKeyboard);
        Assert.Equal(new CursorData(true, false), device.Cursor);
        Assert.False(device.IsSamsungDex);
        Assert.True(device.DisplayMetrics.Density > 0);
        // Width is the larger side whatever the orientation of the screen, so it can never be
        // below the height.
        Assert.True(device.DisplayMetrics.NativeWidth >= device.DisplayMetrics.NativeHeight && device.DisplayMetrics.NativeHeight > 0);
        Assert.Equal(new RectangleF(0, 0, 1, 1), device.DisplayMetrics.SafeInset);

        SessionInfo session = PlatformManagement.CurrentSession;
        Assert.Equal("4.1.3", session.LibraryVersion);
        long now = DateTime.UtcNow.ToFileTimeUtc();
        // The start time is a file time in units of 100 nanoseconds. The test process has to have
        // started within the last hour for this to hold.
        Assert.InRange(session.StartTime, now - TimeSpan.FromHours(1).Ticks, now);
        Assert.True(session.EngineLoadingTime >= 0);

        // No analytics vendor on the desktop: reported once, and start-up still registers the routes.
        Assert.Equal(["firebase-analytics not imported"], _platformErrors);
        // The routes are taken from the class itself, so a route added there is covered without a
        // change here.
        foreach (KeyValuePair<string, MessageDelegate> route in PlatformManagement.MessageRoutes())
        {
            Assert.True(MessageRouter.IsRegistered(route.Key), route.Key);
        }
    }

    [Fact]
    public void EmptySessionFacts_GiveTheDefaults_AndAVersionError()
    {
        // An empty object is valid input: every fact takes its default and nothing is dropped,
        // unlike the malformed texts further down.
        PlatformManagement.ReadSessionFacts("{}");
        PlatformManagement.CheckLibraryVersion();

        DeviceInfo device = PlatformManagement.CurrentDevice;
        Assert.Equal(("", "Unknown", "Unknown", "unknown"), (device.DeviceName, device.OsVersion, device.NetworkOperator, device.NetworkType));
        Assert.False(device.SupportsAlternateIcons || device.InMultiWindowMode || device.HasQwertyKeyboard || device.Cursor.IsLocked);
        Assert.Equal((0L, 0L), (device.DiskTotal, device.DiskFree));
        // An absent version reads as "0.0.0", which can't equal the expected one, so the check
        // below reports it.
        Assert.Equal("0.0.0", PlatformManagement.CurrentSession.LibraryVersion);
        Assert.Equal(0, PlatformManagement.CurrentSession.EngineLoadingTime);
        Assert.Equal(["Plugin and native versions doesn't equals: 4.1.3 and 0.0.0"], _platformErrors);
    }

    /// <summary>
    /// The version is compared as plain text. The cases would slip through if it were trimmed,
    /// compared by prefix or read as numbers with the last part optional.
    /// </summary>
    [Theory]
    [InlineData("4.1.3", false)]
    [InlineData("4.1.3 ", true)]
    [InlineData("4.1.31", true)]
    [InlineData("4.1", true)]
    public void LibraryVersion_MustMatchExactly(string version, bool error)
    {
        // With two dollar signs only double braces insert a value; the single braces belong to the
        // JSON.
        PlatformManagement.ReadSessionFacts($$"""{"libVersion":"{{version}}"}""");
        PlatformManagement.CheckLibraryVersion();

        Assert.Equal(error ? ["Plugin and native versions doesn't equals: 4.1.3 and " + version] : [], _platformErrors);
    }

    /// <summary>
    /// The cases cover a wrong type, a fraction where a whole number is needed, a bad nested value,
    /// an incomplete inset, cut-off text and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"deviceName":"Phone","hasQwertyKeyboard":"yes"}""")]
    [InlineData("""{"deviceName":"Phone","startTime":1.5}""")]
    [InlineData("""{"deviceName":"Phone","displayMetrics":{"density":"high"}}""")]
    [InlineData("""{"deviceName":"Phone","displayMetrics":{"safeInset":{"left":0}}}""")]
    [InlineData("""{"deviceName":"Phone" """)]
    [InlineData("""["deviceName"]""")]
    public void MalformedSessionFacts_AreDroppedWhole_WithOneLogLine(string json)
    {
        PlatformManagement.ReadSessionFacts(json);

        // The name comes first and is valid in nearly every case, so "Phone" here would mean that
        // facts were stored before the whole text had been checked.
        Assert.Equal("", PlatformManagement.CurrentDevice.DeviceName);
        // Still the value from before any facts were read. Had the text been treated as empty
        // facts, this would be "0.0.0".
        Assert.Equal("4.1.3", PlatformManagement.CurrentSession.LibraryVersion);
        string line = Assert.Single(Logs.Problems);
        Assert.StartsWith("[PlatformManagement] Dropped the session facts:", line, StringComparison.Ordinal);
    }

    [Fact]
    public void SessionFacts_FillEveryField_DisplaySizeLargerFirst()
    {
        // The free space is given as a string and the total as a number, and both must be read.
        // The screen is taller than wide, so the two sizes have to change places.
        PlatformManagement.ReadSessionFacts("""
            {"deviceName":"Pixel","osVersion":"14","networkOperator":"Op","networkType":"wifi","supportsAlternateIcons":true,
             "inMultiWindowMode":true,"hasQwertyKeyboard":true,"freeSpace":"1024","totalSpace":4096,"startTime":77,"lifeTime":5,
             "libVersion":"4.1.3","deepLink":"https://example.org/a?b=1","pointerCaptured":true,
             "displayMetrics":{"width":1080,"height":2400,"density":420,"physicalDpi":400,
                               "safeInset":{"left":0.0,"top":0.05,"width":1.0,"height":0.9}}}
            """);

        DeviceInfo device = PlatformManagement.CurrentDevice;
        Assert.Equal(("Pixel", "14", "Op", "wifi"), (device.DeviceName, device.OsVersion, device.NetworkOperator, device.NetworkType));
        Assert.True(device.SupportsAlternateIcons && device.InMultiWindowMode && device.HasQwertyKeyboard);
        // The second value follows pointerCaptured; the desktop library's start-up above gives
        // false there.
        Assert.Equal(new CursorData(true, true), device.Cursor);
        Assert.Equal((4096L, 1024L), (device.DiskTotal, device.DiskFree));
        DisplayMetrics metrics = device.DisplayMetrics;
        // Width 1080 and height 2400 come out as 2400 and 1080, the larger first; the two
        // densities stay separate values.
        Assert.Equal((2400, 1080, 420, 400), (metrics.NativeWidth, metrics.NativeHeight, metrics.Density, metrics.PhysicalDpi));
        Assert.Equal(new RectangleF(0f, 0.05f, 1f, 0.9f), metrics.SafeInset);
        Assert.Equal((77L, 5L), (PlatformManagement.CurrentSession.StartTime, PlatformManagement.CurrentSession.EngineLoadingTime));
        Assert.Equal(new Uri("https://example.org/a?b=1"), PlatformManagement.CurrentSession.DeepLink);
        Assert.Empty(Logs.Problems);
    }

    [Fact]
    public void ConfigurationChange_ResetsAbsentFlags_KeepsAbsentDisplayFacts_AndRaisesTheEvent()
    {
        // Sets both flags and three display values, so that the partial change below has something
        // to reset and something to keep.
        PlatformManagement.ReadSessionFacts("""{"inMultiWindowMode":true,"hasQwertyKeyboard":true,"displayMetrics":{"density":300,"width":100,"height":50}}""");
        DeviceInfo? raised = null;
        PlatformManagement.OnDeviceConfigurationChanged += device => raised = device;

        PlatformManagement.OnConfigurationChangedEvent("""{"hasQwertyKeyboard":true,"displayMetrics":{"physicalDpi":160}}""");

        DeviceInfo current = PlatformManagement.CurrentDevice;
        // Subscribers get the current device object itself, already updated, and not a copy of it.
        Assert.Same(current, raised);
        // The change does not mention this flag, and an absent flag means false.
        Assert.False(current.InMultiWindowMode);
        Assert.True(current.HasQwertyKeyboard);
        // Display facts are merged instead: only the physical density was sent, so 160 is new
        // while 300, 100 and 50 stay from before.
        Assert.Equal((300, 160, 100, 50), (current.DisplayMetrics.Density, current.DisplayMetrics.PhysicalDpi, current.DisplayMetrics.NativeWidth, current.DisplayMetrics.NativeHeight));
    }

    /// <summary>
    /// The first three cases start with a valid keyboard flag and break later, so a handler that
    /// stored values while reading would be caught with the flag set.
    /// </summary>
    [Theory]
    [InlineData("""{"hasQwertyKeyboard":true,"inMultiWindowMode":"no"}""")]
    [InlineData("""{"hasQwertyKeyboard":true,"displayMetrics":{"density":1,"safeInset":{"left":0,"top":0,"width":"1","height":1}}}""")]
    [InlineData("""{"hasQwertyKeyboard":true""")]
    [InlineData("42")]
    public void MalformedConfiguration_LeavesEveryFactAsItWas_AndRaisesNothing(string json)
    {
        PlatformManagement.ReadSessionFacts("""{"inMultiWindowMode":true,"displayMetrics":{"density":300}}""");
        DeviceInfo before = PlatformManagement.CurrentDevice;
        // Kept as a reference of its own, because the device object may be updated in place and
        // would then show the new metrics through both variables.
        DisplayMetrics metricsBefore = before.DisplayMetrics;
        bool raised = false;
        PlatformManagement.OnDeviceConfigurationChanged += _ => raised = true;

        PlatformManagement.OnConfigurationChangedEvent(json);

        Assert.False(raised);
        Assert.True(PlatformManagement.CurrentDevice.InMultiWindowMode);
        Assert.False(PlatformManagement.CurrentDevice.HasQwertyKeyboard);
        // Compares references: even an equal copy would mean that the display facts had been
        // replaced.
        Assert.Same(metricsBefore, PlatformManagement.CurrentDevice.DisplayMetrics);
        Assert.StartsWith("[PlatformManagement] Dropped a configuration change:", Assert.Single(Logs.Problems), StringComparison.Ordinal);
    }

    /// <summary>
    /// The JSON word null and a missing text are treated alike. Neither is malformed, so they raise
    /// a platform error and leave the event for malformed input, a log line, aside.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData(null)]
    public void ConfigurationThatReadsAsNull_IsAPlatformError(string? json)
    {
        PlatformManagement.OnConfigurationChangedEvent(json);

        Assert.Equal(["Failed to deserialize configuration data"], _platformErrors);
    }

    [Fact]
    public void DeepLink_SameLinkTwiceIsStoredOnce_ADifferentOneReplacesIt()
    {
        // The same session object is used to the end, so the links below must be stored in it and
        // not in a new one.
        SessionInfo session = PlatformManagement.CurrentSession;
        Assert.Null(session.DeepLink);

        PlatformManagement.OnDynamicLink("""{"link":"https://example.org/one"}""");
        PlatformManagement.OnDynamicLink("""{"link":"https://example.org/one"}""");
        Assert.Equal(new Uri("https://example.org/one"), session.DeepLink);

        PlatformManagement.OnDynamicLink("""{"link":"https://example.org/two"}""");
        // Assigning null does not clear a stored link; the next line still reads the second one.
        session.DeepLink = null;
        Assert.Equal(new Uri("https://example.org/two"), session.DeepLink);
        Assert.Empty(_platformErrors);
    }

    /// <summary>
    /// An error text from the phone side is passed on. Without either key, as in the last two
    /// cases, a fixed name takes its place.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"expired"}""", "Deep link failed: expired")]
    [InlineData("""{}""", "Deep link failed: DataFormatException")]
    [InlineData("""{"other":1}""", "Deep link failed: DataFormatException")]
    public void DeepLinkWithoutLink_IsAPlatformError(string json, string error)
    {
        PlatformManagement.OnDynamicLink(json);

        Assert.Equal([error], _platformErrors);
        Assert.Null(PlatformManagement.CurrentSession.DeepLink);
    }

    /// <summary>
    /// The second case is valid JSON with a link that can't be read as a URI; it is handled like
    /// broken JSON and does not become a platform error.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"link":"not a uri"}""")]
    [InlineData("""["link"]""")]
    public void MalformedDeepLink_IsDroppedWithOneLogLine(string json)
    {
        PlatformManagement.OnDynamicLink(json);

        Assert.Null(PlatformManagement.CurrentSession.DeepLink);
        Assert.Single(Logs.Problems);
        Assert.Empty(_platformErrors);
    }

    [Fact]
    public void NetworkAndMemoryMessages_UpdateTheFactAndRaiseTheirEvents()
    {
        var seen = new List<string?>();
        int warnings = 0;
        PlatformManagement.OnNetworkStateChanged += seen.Add;
        PlatformManagement.OnMemoryWarning += () => warnings++;
        // Sits between two good subscribers. An ordinary event call stops at the first exception,
        // which would leave the count at 1, so each subscriber has to be called on its own.
        PlatformManagement.OnMemoryWarning += () => throw new InvalidOperationException("bad subscriber");
        PlatformManagement.OnMemoryWarning += () => warnings++;

        PlatformManagement.OnNetworkStateChangedEvent("cellular");
        // The memory warning carries no data, so the text passed here has no effect.
        PlatformManagement.OnMemoryWarningEvent("ignored");

        Assert.Equal(["cellular"], seen);
        // The event hands over the new type, and the stored fact must agree with it for code that
        // reads it later.
        Assert.Equal("cellular", PlatformManagement.CurrentDevice.NetworkType);
        Assert.Equal(2, warnings);
    }

    [Fact]
    public void AlternateIcon_AlwaysReadsEmpty()
    {
        PlatformManagement.AlternateIcon = "gold";

        // The assignment above only shows up in the log; reading the property back does not return
        // "gold".
        Assert.Equal("", PlatformManagement.AlternateIcon);
        // Lines is searched because it holds every level, so the test does not depend on how
        // serious the entry is.
        Assert.Contains(Logs.Lines, line => line.Message == "Change alternate icon to gold");
    }
}
