/*
 * Stands in for the phone side of the native bridge, so tests can see which static calls reach it.
 * FindClass hands out a class object that shares its bridge's queue and answer table; each
 * CallStatic on it is queued and then answered. Calls and CallsOf read the queue back as copies.
 * Operations on the activity object and static field reads throw instead of being recorded.
 */
using System.Collections.Concurrent;
using Tolvane.App.Native.Bridge;

namespace Tolvane.App.Tests.Native;

/// <summary>A phone side that has every class but those named absent, records every call and answers from a table.</summary>
public sealed class RecordingBridge : INativeBridge
{
    private readonly ConcurrentQueue<NativeCall> _calls = new();
    private int _attached;
    private int _detached;

    public HashSet<string> Absent { get; } = new(StringComparer.Ordinal);

    /// <summary>Answers by "Class.method"; unlisted calls answer null.</summary>
    public Dictionary<string, Func<object?[], object?>> Answers { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<NativeCall> Calls => [.. _calls];

    /// <summary>
    /// The counters are raised with Interlocked from whichever thread attaches, but they are read
    /// one after the other, so the pair is exact only once attaching and detaching have stopped.
    /// </summary>
    public (int Attached, int Detached) Attachments => (Volatile.Read(ref _attached), Volatile.Read(ref _detached));

    public INativeClass? FindClass(string className) => Absent.Contains(className) ? null : new RecordingClass(this, className);

    public INativeObject GetCurrentActivity() => new RecordingObject();

    public void AttachCurrentThread() => Interlocked.Increment(ref _attached);

    public void DetachCurrentThread() => Interlocked.Increment(ref _detached);

    public IReadOnlyList<NativeCall> CallsOf(string method) => [.. _calls.Where(call => call.Method == method)];

    public sealed record NativeCall(string ClassName, string Method, object?[] Args);

    private sealed class RecordingClass(RecordingBridge bridge, string name) : INativeClass
    {
        public string Name => name;

        public object? CallStatic(string method, params object?[] args)
        {
            // Recorded before the answer runs, so a call whose answer throws still shows up in
            // Calls.
            bridge._calls.Enqueue(new NativeCall(name, method, args));
            return bridge.Answers.TryGetValue(name + "." + method, out Func<object?[], object?>? answer) ? answer(args) : null;
        }

        public object? GetStaticField(string field) => throw new NativeBridgeException("no field " + field);

        public void Dispose()
        {
        }
    }

    private sealed class RecordingObject : INativeObject
    {
        public object? Call(string method, params object?[] args) => throw new NativeBridgeException("no operation " + method);

        public object? GetField(string field) => throw new NativeBridgeException("no field " + field);

        public void Dispose()
        {
        }
    }
}
