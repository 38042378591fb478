using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tolvane.App.Native;
using Tolvane.App.Native.Core;
using Tolvane.App.Sdk;
using Tolvane.Engine;

namespace Tolvane.App.CrashReports;

/// <summary>
/// The crash-report facade: log lines, custom keys, the user id and non-fatal exception reports, forwarded to the
/// crash-report instance on the native-services worker, in the order one thread made the calls. Every member may be
/// called from any thread. Calls made before <see cref="InitInternal"/> found an instance reach the worker and are
/// dropped there, not kept for later. Stack texts are parsed into frames on the caller's thread.
/// </summary>
public static partial class Crashlytics
{
    private static ICrashReportInstance? _instance;

    /// <summary>
    /// Where <see cref="InitInternal"/> gets the instance: on the desktop, the crash-report files in the data folder.
    /// A null source stands for a missing crash-report class.
    /// </summary>
    internal static Func<ICrashReportInstance?>? InstanceSource { get; set; } = DefaultSource;

    /// <summary>The instance in use; null before start-up or when none was found.</summary>
    internal static ICrashReportInstance? Instance => Volatile.Read(ref _instance);

    /// <summary>The line break that separates the lines of a stack text.</summary>
    internal static string LineSeparator => Environment.NewLine;

    /// <summary>A log line kept with the next reports.</summary>
    public static void Log(string message) => Forward(instance => instance.Log(message));

    /// <summary>A text custom key.</summary>
    public static void SetProperty(string key, string value) => Forward(instance => instance.SetCustomKey(key, value));

    /// <summary>A boolean custom key.</summary>
    public static void SeProperty(string key, bool value) => Forward(instance => instance.SetCustomKey(key, value));

    /// <summary>An integer custom key.</summary>
    public static void SetProperty(string key, int value) => Forward(instance => instance.SetCustomKey(key, value));

    /// <summary>A float custom key.</summary>
    public static void SetProperty(string key, float value) => Forward(instance => instance.SetCustomKey(key, value));

    /// <summary>The user id of the next reports.</summary>
    public static void SetUserId(string userId) => Forward(instance => instance.SetUserId(userId));

    /// <summary>A fatal crash provoked by the phone side, to test reporting.</summary>
    public static void Crash() => PlatformManagement.CauseFatal();

    /// <summary>
    /// Records <paramref name="exception"/> as non-fatal with the stack of the caller (not the exception's own), named
    /// by the exception type's full name, with its message as the reason.
    /// </summary>
    public static void ThrowNonFatal(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string stack = RewriteStackTrace(new StackTrace(1, fNeedFileInfo: true).ToString());
        RecordCustomException(exception.GetType().FullName ?? exception.GetType().Name, exception.Message, stack);
    }

    /// <summary>Records a non-fatal exception "<paramref name="name"/> : <paramref name="reason"/>" with the frames of <paramref name="stackTraceString"/>.</summary>
    public static void RecordCustomException(string name, string reason, string? stackTraceString)
    {
        CrashStackElement[] elements = ToElements(ParseStackTraceString(stackTraceString));
        string message = name + " : " + reason;
        Forward(instance => instance.RecordException(message, elements));
    }

    /// <summary>Obtains the instance; run once by the start-up hook.</summary>
    public static void InitInternal()
    {
        Func<ICrashReportInstance?>? source = InstanceSource;
        if (source is null)
        {
            Engine.Log.Info("[Crashlytics] Initialization error: class not found");
            return;
        }

        ICrashReportInstance? instance = source();
        if (instance is null)
        {
            Engine.Log.Info("[Crashlytics] Instance is null");
        }

        Volatile.Write(ref _instance, instance);
    }

    /// <summary>
    /// The runtime's stack text in the frame form the parser reads: ":line " → ":", each line break followed by
    /// "   at " → ")" and the line break, " in " → " (at ".
    /// </summary>
    public static string RewriteStackTrace(string stackTrace)
    {
        ArgumentNullException.ThrowIfNull(stackTrace);
        return stackTrace
            .Replace(":line ", ":", StringComparison.Ordinal)
            .Replace(LineSeparator + "   at ", ")" + LineSeparator, StringComparison.Ordinal)
            .Replace(" in ", " (at ", StringComparison.Ordinal);
    }

    /// <summary>
    /// The frames of <paramref name="text"/>, one per line that fits the pattern chosen on the first line (with file
    /// and line when that fits the first line exactly once, else without); none when the first line fits neither.
    /// </summary>
    public static IReadOnlyDictionary<string, string>[] ParseStackTraceString(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        string[] lines = text.Split(LineSeparator);
        Regex pattern;
        if (FrameWithFile().Matches(lines[0]).Count == 1)
        {
            pattern = FrameWithFile();
        }
        else if (FrameWithoutFile().Matches(lines[0]).Count == 1)
        {
            pattern = FrameWithoutFile();
        }
        else
        {
            return [];
        }

        var frames = new List<IReadOnlyDictionary<string, string>>(lines.Length);
        foreach (string line in lines)
        {
            IReadOnlyDictionary<string, string>? frame = ParseFrameString(pattern, line);
            if (frame is not null)
            {
                frames.Add(frame);
            }
        }

        return [.. frames];
    }

    /// <summary>The frame of <paramref name="line"/> under <paramref name="pattern"/>: "class", "method", "file", "line"; null when it does not fit.</summary>
    public static IReadOnlyDictionary<string, string>? ParseFrameString(Regex pattern, string line)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Match match = pattern.Match(line ?? string.Empty);
        if (!match.Success || !match.Groups["class"].Success || !match.Groups["method"].Success)
        {
            return null;
        }

        string className = match.Groups["class"].Value;
        Group fileGroup = match.Groups["file"];
        Group lineGroup = match.Groups["line"];
        string file = fileGroup.Success ? fileGroup.Value : className;
        string lineNumber = lineGroup.Success ? lineGroup.Value : "0";
        if (file == "<filename unknown>")
        {
            file = className;
            lineNumber = "0";
        }

        return new Dictionary<string, string>(4, StringComparer.Ordinal)
        {
            ["class"] = className,
            ["method"] = match.Groups["method"].Value,
            ["file"] = file,
            ["line"] = lineNumber,
        };
    }

    /// <summary>Forgets the instance and puts the desktop source back.</summary>
    internal static void ResetForTests()
    {
        Volatile.Write(ref _instance, null);
        InstanceSource = DefaultSource;
    }

    [GeneratedRegex(@"(?<class>[^\s]+)\.(?<method>[^\s\.]+)\s?\(.*\) .*\(at\s(?<file>.+):(?<line>\d+)", RegexOptions.CultureInvariant)]
    internal static partial Regex FrameWithFile();

    [GeneratedRegex(@"(?<class>[^\s]+)\.(?<method>[^\s\.]+)\s?\(.*\)", RegexOptions.CultureInvariant)]
    internal static partial Regex FrameWithoutFile();

    private static ICrashReportInstance DefaultSource() => new CrashReportFiles(Path.Combine(SdkSettings.Current.DataFolder, "crashes"));

    private static CrashStackElement[] ToElements(IReadOnlyDictionary<string, string>[] frames)
    {
        var elements = new CrashStackElement[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            IReadOnlyDictionary<string, string> frame = frames[i];

            // A line number too long for an int reads as 0 rather than failing the whole report on the worker.
            int line = int.TryParse(frame["line"], NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
            elements[i] = new CrashStackElement(frame["class"], frame["method"], frame["file"], line);
        }

        return elements;
    }

    private static void Forward(Action<ICrashReportInstance> call) =>
        JniDispatcher.Dispatch(() =>
        {
            ICrashReportInstance? instance = Volatile.Read(ref _instance);
            if (instance is null)
            {
                return;
            }

            try
            {
                call(instance);
            }
            catch (Exception exception)
            {
                // At error level: the worker would log it as an exception, which would be reported, fail, and be logged again.
                Engine.Log.Error("[Crashlytics] The crash-report service failed: " + exception.Message);
            }
        });
}
