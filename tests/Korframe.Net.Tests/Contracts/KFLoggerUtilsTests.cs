/*
 * Pins the contract of KFLoggerUtils.LogSafe and the numeric values of KFLogLevel. RecordingLogger
 * stands behind the IKFLogger interface and stores each call, so the tests compare what LogSafe
 * forwards with what they gave it.
 */
using Korframe.Net;

namespace Korframe.Net.Tests.Contracts;

public sealed class KFLoggerUtilsTests
{
    private sealed class RecordingLogger : IKFLogger
    {
        /// <summary>
        /// Keeps the argument array by reference, which lets a test check identity and not just
        /// equal contents.
        /// </summary>
        public List<(KFLogLevel Level, string Format, object?[] Args)> Lines { get; } = new();

        public void Log(KFLogLevel level, string format, params object?[] args) => Lines.Add((level, format, args));
    }

    [Fact]
    public void LogSafe_WithoutLogger_ReturnsWithoutEffect()
    {
        // Passes as long as nothing is thrown: a null logger is a permitted input.
        KFLoggerUtils.LogSafe(null, KFLogLevel.Error, "Broken {0}", 1);
    }

    [Theory]
    [InlineData(KFLogLevel.Warning)]
    [InlineData(KFLogLevel.Error)]
    [InlineData(KFLogLevel.Debug)]
    [InlineData(KFLogLevel.Info)]
    public void LogSafe_WithLogger_PassesLevelFormatAndArgumentsUnchanged(KFLogLevel level)
    {
        var logger = new RecordingLogger();
        // Typed as object?[] so it binds directly to a params parameter; the Assert.Same below
        // would fail if any layer copied or wrapped it.
        object?[] args = { 42, "text", null, 1.5f };

        KFLoggerUtils.LogSafe(logger, level, "{0} {1} {2} {3:F2}", args);

        var line = Assert.Single(logger.Lines);
        Assert.Equal(level, line.Level);
        Assert.Equal("{0} {1} {2} {3:F2}", line.Format);
        Assert.Same(args, line.Args);
    }

    [Fact]
    public void LogSafe_WithoutArguments_PassesAnEmptyList()
    {
        var logger = new RecordingLogger();

        KFLoggerUtils.LogSafe(logger, KFLogLevel.Info, "Ready");

        Assert.Empty(Assert.Single(logger.Lines).Args);
    }

    [Theory]
    [InlineData(KFLogLevel.Warning, 0)]
    [InlineData(KFLogLevel.Error, 1)]
    [InlineData(KFLogLevel.Debug, 2)]
    [InlineData(KFLogLevel.Info, 3)]
    public void LogLevels_KeepTheirNumbers(KFLogLevel level, int number)
    {
        Assert.Equal(number, (int)level);
    }
}
