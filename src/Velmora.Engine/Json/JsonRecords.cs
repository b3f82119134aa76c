using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>
/// JSON of plain records: public fields and properties by name, compact. Reading is forgiving about
/// what it does not know (unknown members are skipped) and strict about what it gets: text that is not
/// one JSON object is no record.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // A NaN or infinite setting must not make a whole record unwritable.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, MemberInfo>> MembersByType = new();

    /// <summary>The record's public fields and properties as one line of JSON, e.g. <c>{"LevelIndex":3}</c>.</summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>
    /// The record held by <paramref name="json"/>, or null when the text is not a JSON object (null,
    /// empty, an array, a number, malformed) or a member's value does not fit its type.
    /// </summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        if (json is null || !json.AsSpan().TrimStart(" \t\r\n").StartsWith("{", StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sets the members of <paramref name="target"/> named in the JSON object: instance fields of any
    /// visibility (settings are private fields like <c>_maxScaleMultiplier</c>) and public settable
    /// properties, matched by exact name. A JSON object given for a member that holds a record fills
    /// that record in place, so unnamed members keep their values. Returns the names that matched no
    /// member ("outer.inner" when nested) for the caller to report.
    /// </summary>
    /// <exception cref="JsonException">The text is not a JSON object, or a value does not fit its member
    /// (members before it are already set).</exception>
    public static IReadOnlyList<string> FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"Expected a JSON object to overwrite a {target.GetType().Name}, got {document.RootElement.ValueKind}.");
        }

        var unknown = new List<string>();
        Overwrite(document.RootElement, target, string.Empty, unknown);
        return unknown;
    }

    /// <summary>The type of the member <see cref="FromJsonOverwrite"/> would set for <paramref name="name"/>, or null when there is none.</summary>
    public static Type? MemberType(Type type, string name) =>
        MembersOf(type).TryGetValue(name, out var member) ? TypeOf(member) : null;

    private static void Overwrite(JsonElement json, object target, string prefix, List<string> unknown)
    {
        var members = MembersOf(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            var name = prefix + property.Name;
            if (!members.TryGetValue(property.Name, out var member))
            {
                unknown.Add(name);
                continue;
            }

            var current = GetValue(member, target);
            if (property.Value.ValueKind == JsonValueKind.Object && current is not null && IsRecord(current.GetType()))
            {
                // A struct comes back as a boxed copy: fill the copy, then store it.
                Overwrite(property.Value, current, name + ".", unknown);
                if (current.GetType().IsValueType)
                {
                    SetValue(member, target, current);
                }

                continue;
            }

            SetValue(member, target, Read(property.Value, TypeOf(member), name));
        }
    }

    private static object? Read(JsonElement value, Type type, string name)
    {
        try
        {
            return value.Deserialize(type, Options);
        }
        catch (JsonException exception)
        {
            throw new JsonException($"'{name}' does not hold a {type.Name}: {exception.Message}", exception);
        }
    }

    /// <summary>Objects filled member by member; text, numbers and collections are replaced whole.</summary>
    private static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && type != typeof(decimal) && !typeof(IEnumerable).IsAssignableFrom(type);

    private static IReadOnlyDictionary<string, MemberInfo> MembersOf(Type type) => MembersByType.GetOrAdd(type, static type =>
    {
        var members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        // Private fields of base classes are only visible on the class that declares them; the most
        // derived declaration of a name wins.
        for (var declaring = type; declaring is not null && declaring != typeof(object); declaring = declaring.BaseType)
        {
            foreach (var field in declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(CompilerGeneratedAttribute)) && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    members.TryAdd(field.Name, field);
                }
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length == 0 && property.GetSetMethod() is not null && property.GetGetMethod() is not null)
            {
                members.TryAdd(property.Name, property);
            }
        }

        return members;
    });

    private static Type TypeOf(MemberInfo member) => member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    private static object? GetValue(MemberInfo member, object target) =>
        member is FieldInfo field ? field.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    private static void SetValue(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field)
        {
            field.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, value);
        }
    }
}
