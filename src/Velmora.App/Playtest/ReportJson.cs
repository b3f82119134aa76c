/*
 * Turns the report into JSON text and back, and writes it to report.json, replacing an existing
 * one. Both directions share one set of options, so the keys that are written are the keys looked
 * for on reading.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.App.Playtest;

/// <summary>report.json: the whole report, snake_case keys, indented so a diff of two reports reads.</summary>
public static class ReportJson
{
    public const string FileName = "report.json";

    /// <summary>
    /// Nulls are written out, so a level without an upright share still has "upright_share": null.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static string Serialize(PlaytestReport report) => JsonSerializer.Serialize(report, Options);

    /// <summary>
    /// The JSON text "null" is valid and deserializes to null, hence the exception.
    /// </summary>
    public static PlaytestReport Deserialize(string json) =>
        JsonSerializer.Deserialize<PlaytestReport>(json, Options) ?? throw new JsonException("empty report");

    public static void Write(PlaytestReport report, string directory) =>
        File.WriteAllText(Path.Combine(directory, FileName), Serialize(report) + "\n");
}
