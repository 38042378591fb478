namespace Tolvane.App.Native.SurveyMonkey;

/// <summary>How far the respondent got; comes as a number or a name.</summary>
public enum CompletionStatus
{
    PartiallyCompleted = 0,
    Completed = 1,
}
