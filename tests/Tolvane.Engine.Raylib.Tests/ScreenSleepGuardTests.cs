/*
 * Checks that ScreenSleepGuard keeps a real screen saver from starting and lets it return
 * afterwards. PrivateServer starts an Xvfb process and learns its display number; Observer
 * connects to that display through Xlib, sets the one-second timeout and polls the saver's state
 * while the guard is held, released and disposed. Each phase begins with the saver off, so a start
 * seen later belongs to that phase. A second test points the guard at a display without a server
 * and reads the log.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib.Tests;

/// <summary>
/// The screen-sleep guard against a real X server of the test's own, whose screen saver is set to start after one
/// second: while the guard holds, it never starts; released (or gone), it starts again.
/// </summary>
public sealed unsafe class ScreenSleepGuardTests
{
    private const int ScreenSaverOff = 0, ScreenSaverOn = 1;

    [Fact]
    public void Holding_KeepsTheScreenSaverFromStarting_AndReleasingOrDisposingLetsItStartAgain()
    {
        // On a machine without Xvfb or libXss the test returns early and counts as passed. The
        // library is tried last, once the cheaper checks have succeeded.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb") || !NativeLibrary.TryLoad("libXss.so.1", out nint xss))
        {
            return; // Only an X server shows a screen saver to test against.
        }

        using var server = PrivateServer.Start();
        // Declared after the server, so it is disposed first and closes its connection while the
        // server still runs.
        using var observer = new Observer(server.Display, xss);
        observer.SetTimeout(1);
        // Proves that the saver does start here when nothing holds it; without this, the checks
        // under the guard could pass for the wrong reason.
        Assert.True(observer.WaitFor(ScreenSaverOn, TimeSpan.FromSeconds(10)), "the screen saver never started on its own");
        observer.Wake();

        var guard = new ScreenSleepGuard(server.Display);
        guard.Hold(true);
        Assert.True(guard.IsHeld);
        Assert.Equal("x11-suspend", guard.Method);
        // Three seconds is three times the saver's timeout, so an ineffective guard would be
        // noticed. A passing check waits the full three seconds.
        Assert.False(observer.WaitFor(ScreenSaverOn, TimeSpan.FromSeconds(3)), "the screen saver started while held");

        guard.Hold(false);
        Assert.False(guard.IsHeld);
        Assert.True(observer.WaitFor(ScreenSaverOn, TimeSpan.FromSeconds(10)), "the screen saver did not come back after the release");
        // Turns the saver off again; otherwise the next wait would find it still running from this
        // phase.
        observer.Wake();

        guard.Hold(true);
        Assert.False(observer.WaitFor(ScreenSaverOn, TimeSpan.FromSeconds(2)), "the screen saver started while held again");
        // Disposed while still holding, without a release first: disposal alone must let the saver
        // return.
        guard.Dispose();
        Assert.True(observer.WaitFor(ScreenSaverOn, TimeSpan.FromSeconds(10)), "the screen saver did not come back once the guard was gone");
    }

    [Fact]
    public void WithoutADisplay_HoldingHasNoEffect_AndSaysSoOnce()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Only this thread's lines: tests on other threads log through the same shared log meanwhile.
        var lines = new List<string>();
        // The test awaits nothing, so it stays on this thread from here to the end.
        int thread = Environment.CurrentManagedThreadId;
        void Capture(LogType type, string message)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                lines.Add(message);
            }
        }

        Log.MessageLogged += Capture;
        try
        {
            using var guard = new ScreenSleepGuard(":65000");
            guard.Hold(true);
            guard.Hold(false);
            // Holding a second time after a release must not log the message again.
            guard.Hold(true);
            Assert.False(guard.IsHeld);
            Assert.Single(lines, l => l.Contains("no way to keep the screen awake", StringComparison.Ordinal));
        }
        finally
        {
            Log.MessageLogged -= Capture;
        }
    }

    /// <summary>A second client of the server that sets and reads its screen saver.</summary>
    private sealed class Observer : IDisposable
    {
        private readonly nint _x11;
        private readonly nint _display;
        private readonly nint _info;
        private readonly delegate* unmanaged<nint, int, int> _sync;
        private readonly delegate* unmanaged<nint, int, int> _force;
        private readonly delegate* unmanaged<nint, int, int, int, int, int> _setSaver;
        /// <summary>
        /// Takes the display, the root window and the info buffer, which it fills with the saver's
        /// current state.
        /// </summary>
        private readonly delegate* unmanaged<nint, nuint, nint, int> _query;
        private readonly nuint _root;

        public Observer(string display, nint xss)
        {
            _x11 = NativeLibrary.Load("libX11.so.6");
            // Xlib takes the display name as a C string in unmanaged memory; it is needed only
            // during the call and freed even if that throws.
            nint name = Marshal.StringToHGlobalAnsi(display);
            try
            {
                _display = ((delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(_x11, "XOpenDisplay"))(name);
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }

            // XOpenDisplay returns null when it cannot connect, and the calls below would crash
            // the process on a null display.
            Assert.NotEqual(0, _display);
            _sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(_x11, "XSync");
            _force = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(_x11, "XForceScreenSaver");
            _setSaver = (delegate* unmanaged<nint, int, int, int, int, int>)NativeLibrary.GetExport(_x11, "XSetScreenSaver");
            _root = ((delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(_x11, "XDefaultRootWindow"))(_display);
            _query = (delegate* unmanaged<nint, nuint, nint, int>)NativeLibrary.GetExport(xss, "XScreenSaverQueryInfo");
            // The library allocates the structure itself, so its size need not be known here. The
            // same buffer is reused by each query.
            _info = ((delegate* unmanaged<nint>)NativeLibrary.GetExport(xss, "XScreenSaverAllocInfo"))();
        }

        public void SetTimeout(int seconds)
        {
            // After the display come timeout, interval, prefer-blanking and allow-exposures. Only
            // the timeout matters to these tests.
            _setSaver(_display, seconds, 0, 0, 1);
            // Xlib buffers requests; XSync sends them and waits until the server has handled them,
            // so the new timeout is in force on return.
            _sync(_display, 0);
        }

        /// <summary>Ends a running screen saver, as a key press would.</summary>
        public void Wake()
        {
            // Mode 0 resets the saver: it stops if running, and the idle time counts from zero
            // again.
            _force(_display, 0);
            _sync(_display, 0);
        }

        /// <summary>
        /// Polls about ten times a second and returns true as soon as the state is seen. False
        /// means it was not seen in any poll, and comes only after the whole period.
        /// </summary>
        public bool WaitFor(int state, TimeSpan within)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < within)
            {
                _query(_display, _root, _info);

                // XScreenSaverInfo: window (unsigned long), then state (int).
                if (Marshal.ReadInt32(_info, sizeof(nuint)) == state)
                {
                    return true;
                }

                Thread.Sleep(100);
            }

            return false;
        }

        public void Dispose()
        {
            ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_display);
        }
    }

    /// <summary>An Xvfb of the test's own; it picks a free display number itself.</summary>
    private sealed class PrivateServer : IDisposable
    {
        private readonly Process _process;

        private PrivateServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static PrivateServer Start()
        {
            // Redirecting the streams requires UseShellExecute to be false.
            var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -displayfd 1 the server picks a free display and writes its number to
            // descriptor 1, its standard output, which is read below.
            foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            Process process = Process.Start(start)!;
            // Standard error is drained in the background, because a full pipe would block the
            // server.
            _ = process.StandardError.ReadToEndAsync();
            // The number is written once the server is ready, so this line also serves as the wait
            // for startup. After 20 seconds without it a TimeoutException is thrown; if the
            // process exits first, the result is null.
            string? number = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb reported no display");
            // A reported 99 becomes the display name ":99".
            return new PrivateServer(process, ":" + number!.Trim());
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                // Xvfb would run on after the test, so it is killed, with up to five seconds
                // allowed for it to go.
                _process.Kill();
                _process.WaitForExit(5000);
            }

            _process.Dispose();
        }
    }
}
