using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>
/// Reads a designer's JSON data file without trusting it: one object, at most <see cref="MaxDepth"/>
/// deep, numbers as plain JSON numbers (no "NaN" or "Infinity" text), no member named twice in an
/// object, members of the right types.
/// Names that match no member are warned about and dropped. Every fault is a
/// <see cref="ContentException"/> with the line or the member where it is.
/// </summary>
public static class ContentJson
{
    public const long MaxFileBytes = 1 << 20;
    public const int MaxDepth = 16;

    public static readonly JsonSerializerOptions Strict = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = MaxDepth,
        AllowDuplicateProperties = false,
    };

    /// <summary>The record of type <typeparamref name="T"/> held by the file at <paramref name="path"/>.</summary>
    public static T Read<T>(string path) where T : class => Parse<T>(ContentFile.ReadBytes(path, MaxFileBytes), path);

    public static T Parse<T>(ReadOnlySpan<byte> utf8, string path) where T : class
    {
        try
        {
            return ParseChecked<T>(utf8, path);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or FormatException)
        {
            // The node model reports some faults (a member named twice, text that is not UTF-8) this way.
            throw new ContentException(path, "file", exception.Message, exception);
        }
    }

    /// <summary>Throws unless <paramref name="value"/> is a number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static void Range(string path, string place, float value, float min, float max)
    {
        if (float.IsNaN(value) || value < min || value > max)
        {
            throw new ContentException(path, place, $"is {Text(value)}; it must lie in [{Text(min)}, {Text(max)}]");
        }
    }

    /// <summary>The parser's own sentence without its trailing "Path: … | LineNumber: …" part, which the place already says.</summary>
    public static string Reason(JsonException exception)
    {
        var message = exception.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static T ParseChecked<T>(ReadOnlySpan<byte> utf8, string path) where T : class
    {
        if (utf8.StartsWith(Encoding.UTF8.Preamble))
        {
            utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        }

        JsonNode? root;
        try
        {
            // Duplicates are refused here, at any depth: the node model would otherwise throw on one only when
            // a nested section is first walked, far from any place that names the file.
            root = JsonNode.Parse(utf8, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth, AllowDuplicateProperties = false });
        }
        catch (JsonException exception)
        {
            var place = exception.LineNumber is { } line ? $"line {line + 1}, byte {exception.BytePositionInLine + 1}" : "file";
            throw new ContentException(path, place, Reason(exception), exception);
        }

        if (root is not JsonObject members)
        {
            throw new ContentException(path, "file", $"holds {Describe(root)}, not a JSON object");
        }

        foreach (var (name, _) in members.ToArray())
        {
            if (JsonRecords.MemberType(typeof(T), name) is null)
            {
                Log.Warning("[ContentJson] {0}: '{1}' is not a member of a {2}; ignored", path, name, typeof(T).Name);
                members.Remove(name);
            }
        }

        T? data;
        try
        {
            data = members.Deserialize<T>(Strict);
        }
        catch (JsonException exception)
        {
            throw new ContentException(path, Member(exception.Path), Reason(exception), exception);
        }

        return data ?? throw new ContentException(path, "file", "holds nothing");
    }

    /// <summary>"$.RootJoint.RigidbodyMass" as "RootJoint.RigidbodyMass".</summary>
    private static string Member(string? jsonPath) =>
        string.IsNullOrEmpty(jsonPath) || jsonPath == "$" ? "file" : jsonPath.TrimStart('$').TrimStart('.');

    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray => "an array",
        JsonValue value => "a " + value.GetValueKind().ToString().ToLowerInvariant(),
        _ => node.GetType().Name,
    };

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
