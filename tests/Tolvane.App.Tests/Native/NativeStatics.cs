using Tolvane.App.Native;
using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Core;
using Tolvane.App.Native.Phone;
using Tolvane.App.Native.SurveyMonkey;
using Tolvane.App.Native.Zendesk;

namespace Tolvane.App.Tests.Native;

/// <summary>The native services are static facades: their tests run one at a time, each on fresh statics.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeStatics
{
    public const string Name = "Native statics";
}

/// <summary>Puts a fresh desktop phone-side library (or a given bridge) in place and clears every facade's state; captures the log.</summary>
public abstract class NativeTestBase : IDisposable
{
    /// <summary>How long a test waits for another thread's answer before it fails; answers come in milliseconds.</summary>
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    protected NativeTestBase()
    {
        Library = new PhoneServicesLibrary();
        UseBridge(Library);
        Logs = new LogCapture();
    }

    protected PhoneServicesLibrary Library { get; }

    protected LogCapture Logs { get; }

    public void Dispose()
    {
        Logs.Dispose();
        ResetStatics();
        NativeBridge.Current = null!;
        GC.SuppressFinalize(this);
    }

    protected static void UseBridge(INativeBridge bridge)
    {
        ResetStatics();
        NativeBridge.Current = bridge;
    }

    private static void ResetStatics()
    {
        JniDispatcher.ResetForTests();
        MessageRouter.ResetForTests();
        PlatformManagement.ResetForTests();
        Vibrator.ResetForTests();
        Zendesk.ResetForTests();
        SurveyMonkey.ResetForTests();
        FirebaseMessaging.TokenRegistered = null;
        FirebaseMessaging.MessageReceived = null;
        FirebaseMessaging.MessagesDeleted = null;
        ScreenFacts.Source = null;
    }
}
