/*
 * Checks how survey calls are turned into static calls on the phone side and how the replies come
 * back. With a RecordingBridge in use, the tests read the recorded arguments and take the callback
 * object from the last of them to play the reply themselves. Without one, Show reaches the desktop
 * library, which reports a failure, and a fake implementation can be put in its place.
 */
using Tolvane.App.Native.Core;
using Tolvane.App.Native.Phone;
using Tolvane.App.Native.SurveyMonkey;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class SurveyMonkeyTests : NativeTestBase
{
    [Fact]
    public void Calls_AreNumberedInOrder_WhateverTheOperation()
    {
        var bridge = new RecordingBridge();
        UseBridge(bridge);

        SurveyMonkey.Show("hash-1", null, null);
        SurveyMonkey.Schedule("Tolvane", "hash-2", null, null, new Dictionary<object, object?> { ["level"] = 3 });
        SurveyMonkey.Schedule("hash-3", "Tell us", "It takes a minute", 1L, 2L, 3L, null, null, new Dictionary<object, object?> { ["x"] = 1 });

        RecordingBridge.NativeCall[] calls = [.. bridge.Calls];
        Assert.All(calls, call => Assert.Equal(AndroidSurveyMonkeyImplementation.UtilsClassName, call.ClassName));
        Assert.Equal(["showSurvey", "scheduleSurvey", "scheduleSurvey"], calls.Select(call => call.Method));
        // The running number starts at 0 and is shared by showing and scheduling. It comes first
        // when the call starts with the survey hash, but second, after the application name, in
        // the overload that takes one.
        Assert.Equal([0, "hash-1", null], calls[0].Args[..3]);
        Assert.Equal(["Tolvane", 1, "hash-2", """{"level":3}"""], calls[1].Args[..4]);
        Assert.Equal([2, "hash-3", "Tell us", "It takes a minute", 1L, 2L, 3L], calls[2].Args[..7]);
        // Seven values and the callback: the dictionary given to this overload is not among the
        // arguments.
        Assert.Equal(8, calls[2].Args.Length);
        // The callback object is passed last even where both handlers were null.
        Assert.All(calls, call => Assert.IsType<JavaCallback<NativeResult<SurveyData>>>(call.Args[^1]));
    }

    [Fact]
    public void CompletedResult_ReachesTheCallbackWithTheAnswers()
    {
        var bridge = new RecordingBridge();
        UseBridge(bridge);
        SurveyData? received = null;
        SurveyMonkey.Show("hash", data => received = data, error => Assert.Fail(error.Message));
        var callback = (JavaCallback<NativeResult<SurveyData>>)bridge.Calls[0].Args[^1]!;

        // Plays the phone side's reply by hand. The keys are not uniform: Success, Result and
        // Answers stand beside snake case names, and data_started is the one that fills
        // DateStarted.
        callback.Invoke("""
            {"Success":true,"Result":{"completion_status":1,"respondent_id":"r7","data_started":"2026-12-01T10:00:00Z",
             "responses":[{"question_id":"q1","question_index":2,"Answers":[{"row_id":"a","column_index":3,"text_response":"fun"}]}]}}
            """);

        Assert.NotNull(received);
        Assert.Equal(CompletionStatus.Completed, received.CompletionStatus);
        Assert.Equal("r7", received.RespondentID);
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc), received.DateStarted);
        SurveyQuestionResponse question = Assert.Single(received.Responses!);
        Assert.Equal(("q1", 2), (question.QuestionId, question.QuestionSurveyIndex));
        SurveyAnswerResponse answer = Assert.Single(question.Answers!);
        Assert.Equal(("a", 3, "fun"), (answer.RowId, answer.ColumnIndex, answer.TextResponse));
    }

    [Theory]
    [InlineData("""{"Success":true,"Result":{"completion_status":"PartiallyCompleted"}}""", CompletionStatus.PartiallyCompleted)]
    [InlineData("""{"Success":true,"Result":{"completion_status":1}}""", CompletionStatus.Completed)]
    public void CompletionStatus_ComesAsNumberOrName(string json, CompletionStatus status)
    {
        SurveyData? data = JavaCallback<NativeResult<SurveyData>>.ConvertObject(json)?.Result;

        Assert.Equal(status, data?.CompletionStatus);
    }

    [Fact]
    public void DesktopLibrary_AnswersWithItsFailure_AndTheFakeAnswersNothing()
    {
        using var answered = new ManualResetEventSlim();
        string? message = null;
        // The message is stored before the event is set, so it can be read as soon as Wait
        // returns.
        SurveyMonkey.Show("hash", _ => Assert.Fail("a survey was shown"), error =>
        {
            message = error.Message;
            answered.Set();
        });
        Assert.True(answered.Wait(Patience));
        Assert.Equal(PhoneServicesLibrary.SurveysUnavailable, message);

        // Assert.Fail throws, so a fake that called a handler from within Show or Schedule would
        // fail the test at that call. Nothing is waited for, so a later answer would not be
        // noticed.
        SurveyMonkey.Implementation = new FakeSurveyMonkeyImplementation();
        SurveyMonkey.Show("hash", _ => Assert.Fail("fake answered"), _ => Assert.Fail("fake answered"));
        SurveyMonkey.Schedule("app", "hash", _ => Assert.Fail("fake answered"), _ => Assert.Fail("fake answered"));
    }
}
