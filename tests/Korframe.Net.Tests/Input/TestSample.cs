namespace Korframe.Net.Tests.Input;

/// <summary>A small value-type input sample for the queue tests.</summary>
internal readonly record struct TestSample(float X, int Id);

/// <summary>A sample type the test queues are not made for.</summary>
internal readonly record struct OtherSample(int Value);
