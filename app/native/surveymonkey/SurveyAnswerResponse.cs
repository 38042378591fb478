/*
 * Holds one answer inside a question's response, bound to the survey utility's JSON by the
 * attribute names, so a property can be renamed freely while its key must stay.
 */
using System.Text.Json.Serialization;

namespace Tolvane.App.Native.SurveyMonkey;

/// <summary>One answer: a text, or the row and column chosen.</summary>
public sealed class SurveyAnswerResponse
{
    [JsonPropertyName("text_response")]
    public string? TextResponse { get; set; }

    [JsonPropertyName("row_id")]
    public string? RowId { get; set; }

    /// <summary>
    /// A key absent from the JSON leaves 0, the same as a reported first index; the nullable texts
    /// stay null instead.
    /// </summary>
    [JsonPropertyName("row_index")]
    public int RowIndex { get; set; }

    [JsonPropertyName("row_value")]
    public string? RowValue { get; set; }

    [JsonPropertyName("column_dropdown_choice_id")]
    public string? ColumnDropdownID { get; set; }

    [JsonPropertyName("column_dropdown_choice_index")]
    public int ColumnDropdownIndex { get; set; }

    [JsonPropertyName("column_dropdown_choice_value")]
    public string? ColumnDropdownValue { get; set; }

    [JsonPropertyName("column_id")]
    public string? ColumnID { get; set; }

    [JsonPropertyName("column_index")]
    public int ColumnIndex { get; set; }

    [JsonPropertyName("column_value")]
    public string? ColumnValue { get; set; }
}
