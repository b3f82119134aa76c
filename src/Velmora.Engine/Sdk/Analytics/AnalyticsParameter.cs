/*
 * Holds an event parameter as a tagged value: Kind tells which of the three value properties
 * counts, and the other two keep a zero or null filler. The Of overloads choose the tag from the
 * argument's static type, and ValueText reads the matching property back as culture-independent
 * text.
 */
using System.Globalization;

namespace Velmora.Engine;

public enum AnalyticsValueKind
{
    Int,
    Float,
    String,
}

/// <summary>One named, typed parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter
{
    /// <summary>
    /// Private so that the factories keep Kind and value in step; a default struct bypasses them
    /// and reads as Int 0 with a null Name.
    /// </summary>
    private AnalyticsParameter(string name, AnalyticsValueKind kind, long intValue, double floatValue, string? stringValue)
    {
        Name = name;
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public long IntValue { get; }
    public double FloatValue { get; }
    public string? StringValue { get; }

    /// <summary>
    /// An int argument also binds here, while a float widens to the double overload.
    /// </summary>
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Int, value, 0d, null);
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Float, 0, value, null);
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.String, 0, 0d, value ?? string.Empty);

    /// <summary>The value as the SDK would show it: decimal integer, round-trip float, or the text.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsValueKind.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => StringValue ?? string.Empty,
    };
}
