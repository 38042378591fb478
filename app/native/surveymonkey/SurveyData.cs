/*
 * Root of the survey result: it holds one entry per question response, and each of those holds its
 * answers.
 */
using System.Text.Json.Serialization;

namespace Tolvane.App.Native.SurveyMonkey;

/// <summary>The respondent's answers to one survey.</summary>
public sealed class SurveyData
{
    /// <summary>
    /// An absent key leaves the zero value, so it reads as PartiallyCompleted, not as unknown.
    /// </summary>
    [JsonPropertyName("completion_status")]
    public CompletionStatus CompletionStatus { get; set; }

    [JsonPropertyName("data_modified")]
    public DateTime DateModified { get; set; }

    [JsonPropertyName("data_started")]
    public DateTime DateStarted { get; set; }

    [JsonPropertyName("respondent_id")]
    public string? RespondentID { get; set; }

    [JsonPropertyName("responses")]
    public SurveyQuestionResponse[]? Responses { get; set; }
}
