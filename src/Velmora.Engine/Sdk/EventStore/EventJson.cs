/*
 * Turns event parameters or plain string pairs into the JSON text stored in a row. Both Of
 * overloads supply only the code that writes the members; Write wraps them in one object and
 * returns the string, so an empty list gives {}.
 */
using System.Text;
using System.Text.Json;

namespace Velmora.Engine;

/// <summary>Parameters of a row as one compact JSON object, in the order they were given.</summary>
internal static class EventJson
{
    public static string Of(IReadOnlyList<AnalyticsParameter> parameters) => Write(writer =>
    {
        foreach (var parameter in parameters)
        {
            switch (parameter.Kind)
            {
                case AnalyticsValueKind.Int:
                    writer.WriteNumber(parameter.Name, parameter.IntValue);
                    break;
                case AnalyticsValueKind.Float when double.IsFinite(parameter.FloatValue):
                    writer.WriteNumber(parameter.Name, parameter.FloatValue);
                    break;
                // JSON has no NaN or infinity and WriteNumber throws on them, so they are stored
                // as text: a NaN named "x" becomes "x":"NaN".
                case AnalyticsValueKind.Float:
                    writer.WriteString(parameter.Name, parameter.ValueText);
                    break;
                default:
                    writer.WriteString(parameter.Name, parameter.StringValue);
                    break;
            }
        }
    });

    public static string Of(IEnumerable<KeyValuePair<string, string?>> pairs) => Write(writer =>
    {
        foreach (var (key, value) in pairs)
        {
            // A null value is kept as a JSON null, not left out.
            writer.WriteString(key, value);
        }
    });

    private static string Write(Action<Utf8JsonWriter> members)
    {
        using var stream = new MemoryStream();
        // The relaxed encoder leaves characters such as < and most non-ASCII letters unescaped.
        // The inner scope ends before the stream is read, because disposing the writer flushes its
        // buffer.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
