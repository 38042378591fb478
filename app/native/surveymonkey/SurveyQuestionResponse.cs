/*
 * Middle level of the survey result, placing a question by page and index and holding its answers.
 */
using System.Text.Json.Serialization;

namespace Tolvane.App.Native.SurveyMonkey;

/// <summary>The answers to one question of a survey.</summary>
public sealed class SurveyQuestionResponse
{
    [JsonPropertyName("page_id")]
    public string? PageId { get; set; }

    [JsonPropertyName("page_index")]
    public int PageIndex { get; set; }

    [JsonPropertyName("question_id")]
    public string? QuestionId { get; set; }

    [JsonPropertyName("question_page_index")]
    public int QuestionPageIndex { get; set; }

    [JsonPropertyName("question_index")]
    public int QuestionSurveyIndex { get; set; }

    [JsonPropertyName("question_value")]
    public string? QuestionValue { get; set; }

    /// <summary>
    /// This key starts with a capital, unlike its neighbours; System.Text.Json matches names by
    /// case unless its options say otherwise, so keep the spelling.
    /// </summary>
    [JsonPropertyName("Answers")]
    public SurveyAnswerResponse[]? Answers { get; set; }
}
