using System.Globalization;
using System.Reflection;

namespace Tolvane.App.Sdk;

/// <summary>Facts of the running application the help desk attaches to requests.</summary>
internal static class AppFacts
{
    /// <summary>The English name of the system language ("English"), "Unknown" when the system names none.</summary>
    public static string SystemLanguage
    {
        get
        {
            string? name = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all : Environment.GetEnvironmentVariable("LANG");
            string code = string.IsNullOrEmpty(name) ? string.Empty : name.Split('.', '_', '-')[0];
            if (code.Length == 0 || code is "C" or "POSIX")
            {
                return "Unknown";
            }

            try
            {
                return new CultureInfo(code).EnglishName is { Length: > 0 } english && !english.StartsWith("Unknown", StringComparison.Ordinal) ? english : code;
            }
            catch (CultureNotFoundException)
            {
                return code;
            }
        }
    }

    /// <summary>The app's version text.</summary>
    public static string Version =>
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppFacts).Assembly.GetName().Version?.ToString()
        ?? "0.0.0";

    /// <summary>The name of the running platform, as the log uploads name it.</summary>
    public static string Platform => Logging.CustomLogger.PlatformName;
}
