/*
 * Checks how the JSON answer of a native call becomes a call to a success or a failure callback.
 * NativeResult.FromActions joins the two callbacks into one action, JavaCallback.FromAction wraps
 * that action, and Invoke parses the text and runs it. The tests separate three outcomes: a
 * readable answer reaches one callback, an unreadable one is logged and reaches neither, and a
 * missing one counts as a failure.
 */
using System.Text.Json;
using Tolvane.App.Native.Core;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class NativeResultTests : NativeTestBase
{
    /// <summary>
    /// Property names match in any case. The flag alone decides the side: an error text beside a
    /// true flag is ignored, and an absent flag counts as false.
    /// </summary>
    [Theory]
    [InlineData("""{"Success":true}""", true, null)]
    [InlineData("""{"success":true,"error":"ignored"}""", true, null)]
    [InlineData("""{"Success":false,"Error":"boom"}""", false, "boom")]
    [InlineData("""{"SUCCESS":false,"ERROR":"upper"}""", false, "upper")]
    // A false "Success" is a failure even when the phone side forgot the error text.
    [InlineData("""{"Success":false}""", false, "The native call failed without an error text.")]
    [InlineData("""{"Success":false,"Error":""}""", false, "The native call failed without an error text.")]
    [InlineData("""{}""", false, "The native call failed without an error text.")]
    [InlineData("""{"Error":"no success key"}""", false, "no success key")]
    public void Result_ReachesExactlyOneCallback_BySuccessFlag(string json, bool success, string? error)
    {
        var outcome = new Outcome();
        JavaCallback<NativeResult> callback = JavaCallback.FromAction(NativeResult.FromActions(outcome.Succeed, outcome.Fail));

        callback.Invoke(json);

        Assert.Equal(success ? 1 : 0, outcome.Successes);
        Assert.Equal(success ? 0 : 1, outcome.Failures.Count);
        if (!success)
        {
            Assert.IsType<NativeCallException>(outcome.Failures[0]);
            Assert.Equal(error, outcome.Failures[0].Message);
        }

        // A reported failure is an ordinary answer, so it belongs to the callback and not in the
        // log.
        Assert.Empty(Logs.Problems);
    }

    [Fact]
    public void TypedResult_HandsItsValueToTheSuccessCallback()
    {
        Dictionary<string, int>? received = null;
        JavaCallback<NativeResult<Dictionary<string, int>>> callback = JavaCallback.FromAction(
            NativeResult<Dictionary<string, int>>.FromActions(value => received = value, error => Assert.Fail(error.Message)));

        // JSON object keys are always strings, so the ids arrive as "12" and "40" and only the
        // counts become numbers.
        callback.Invoke("""{"success":true,"result":{"12":3,"40":0}}""");

        Assert.Equal(new Dictionary<string, int> { ["12"] = 3, ["40"] = 0 }, received);
    }

    /// <summary>
    /// The cases break at different depths: the syntax, the type of the flag, the type of the typed
    /// result, and the root, which is an array. The third has a true flag, yet success must not be
    /// reported without a usable value.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"Success":"yes"}""")]
    [InlineData("""{"Success":true,"Result":"not a map"}""")]
    [InlineData("[1,2]")]
    public void MalformedResult_IsLoggedOnceAndDropped_NeitherCallbackRuns(string json)
    {
        var outcome = new Outcome();
        JavaCallback<NativeResult<Dictionary<string, int>>> callback = JavaCallback.FromAction(
            NativeResult<Dictionary<string, int>>.FromActions(_ => outcome.Succeed(), outcome.Fail));

        callback.Invoke(json);

        Assert.Equal((0, 0), (outcome.Successes, outcome.Failures.Count));
        // Exactly one line is expected, because with neither callback run the log is the only
        // trace of the lost answer.
        string line = Assert.Single(Logs.Problems);
        Assert.StartsWith("[JavaCallback] Dropped a native result", line, StringComparison.Ordinal);
    }

    [Fact]
    public void CallbackWithoutData_PassesTheDefault_AndAnAbsentResultIsAFailure()
    {
        // Starts at -1 so that the null below proves the callback ran; a variable starting at null
        // would pass even if it had not.
        int? seen = -1;
        JavaCallback.FromAction<int?>(value => seen = value).Invoke();
        Assert.Null(seen);

        var outcome = new Outcome();
        // The adapter turns a null result into a failure with a fixed text, so the caller still
        // hears back.
        JavaCallback.FromAction(NativeResult.FromActions(outcome.Succeed, outcome.Fail)).Invoke(null);
        Assert.Equal(0, outcome.Successes);
        Assert.Equal(NativeResult.MissingResultText, Assert.Single(outcome.Failures).Message);
    }

    [Fact]
    public void NullCallbackOnTheChosenSide_DoesNothing()
    {
        // Either callback may be left out. Both sides are tried below, and the test passes if
        // neither call throws.
        Action<NativeResult?> adapter = NativeResult.FromActions(null, null);
        adapter(new NativeResult { Success = true });
        adapter(new NativeResult { Error = "x" });

        // A true flag wins here too: the error text is present but yields no exception.
        Assert.Null(new NativeResult { Success = true, Error = "x" }.Exception);
    }

    [Fact]
    public void UserCallbackThatThrows_IsLogged_NotThrownIntoThePhoneSide()
    {
        JavaCallback callback = JavaCallback.FromAction(() => throw new InvalidOperationException("handler broke"));

        callback.Invoke(JsonSerializer.Serialize(new { Success = true }));

        // Reaching this line already shows that Invoke did not rethrow; the handler's message must
        // still be found in the log.
        Assert.Contains(Logs.Problems, line => line.Contains("handler broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records which side was called and how often, so that a test can tell no call, one call and a
    /// call on both sides apart.
    /// </summary>
    private sealed class Outcome
    {
        public int Successes { get; private set; }

        public List<Exception> Failures { get; } = [];

        public void Succeed() => Successes++;

        public void Fail(Exception error) => Failures.Add(error);
    }
}
