using Tolvane.App.Sdk;

namespace Tolvane.App.Tests.Analytics;

/// <summary>A time service the test sets.</summary>
internal sealed class ManualTimeService : ITimeService
{
    public long ElapsedMilliseconds { get; set; }
}
