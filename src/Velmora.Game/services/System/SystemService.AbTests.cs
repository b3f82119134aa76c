/*
 * Draws one group per A/B test into the stored record, then reads it back as text, bool, int or
 * float. A drawn group is stored as "prefix_group", and the typed getters all go through
 * GetTestGroupStringValue. ManualStart calls InitializeAbTests after loading the record, and only
 * while testGroupAssigned is false; before the record is loaded the getters return the caller's
 * default.
 */
using System.Globalization;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The stored group text at <paramref name="index"/>, or null.</summary>
    public string? GetTestGroupRawValue(int index)
    {
        var values = saveData?.testGroupValues;
        return values is not null && index >= 0 && index < values.Count ? values[index] : null;
    }

    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue)
    {
        // The prefix check keeps a slot that holds another test, or empty padding, from being
        // read: "color_red" gives "red" for prefix "color" and the default for prefix "size".
        var stored = GetTestGroupRawValue(index);
        var separator = prefix + "_";
        return stored is not null && stored.StartsWith(separator, StringComparison.Ordinal) ? stored[separator.Length..] : defaultValue;
    }

    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        if (string.IsNullOrEmpty(value))
        {
            return defaultValue;
        }

        // Case is ignored, and text other than "on" or "off" gives the default.
        return value.ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => defaultValue,
        };
    }

    public int GetTestGroupIntValue(int index, string prefix, int defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        // Text that is not a whole number, or does not fit an int, gives the default.
        return !string.IsNullOrEmpty(value) && int.TryParse(value, NumberStyles.Integer, CultureInfo.CurrentCulture, out var parsed)
            ? parsed
            : defaultValue;
    }

    public float GetTestGroupFloatValue(int index, string prefix, float defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(value) && float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var parsed)
            ? parsed
            : defaultValue;
    }

    public string? GetTestGroupStringValue(AbTestEntry? entry, string? defaultValue) =>
        entry is null ? defaultValue : GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    public bool GetTestGroupBoolValue(AbTestEntry? entry, bool defaultValue) =>
        entry is null ? defaultValue : GetTestGroupBoolValue(entry.index, entry.prefix, defaultValue);

    public int GetTestGroupIntValue(AbTestEntry? entry, int defaultValue) =>
        entry is null ? defaultValue : GetTestGroupIntValue(entry.index, entry.prefix, defaultValue);

    public float GetTestGroupFloatValue(AbTestEntry? entry, float defaultValue) =>
        entry is null ? defaultValue : GetTestGroupFloatValue(entry.index, entry.prefix, defaultValue);

    /// <summary>Draws every entry's group once per install, then marks the record and saves it.</summary>
    private void InitializeAbTests(IEnumerable<AbTestEntry?>? entries)
    {
        foreach (var entry in entries ?? [])
        {
            InitializeAbTest(entry);
        }

        // Set even when no entry was drawn, so a test added after this first run gets no draw and
        // its getters fall back to their defaults.
        saveData!.testGroupAssigned = true;
        Save();
    }

    private void InitializeAbTest(AbTestEntry? entry)
    {
        if (entry is null)
        {
            return;
        }

        if (entry.values is not { Length: > 0 })
        {
            Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index + " prefix=" + entry.prefix);
            return;
        }

        var values = saveData!.testGroupValues ??= new List<string>();
        // Empty strings fill the slots before this test: index 2 on an empty list adds two, and
        // the group lands at 2. Entries therefore need to come in ascending index order.
        while (values.Count < entry.index)
        {
            values.Add(string.Empty);
        }

        values.Add(entry.prefix + "_" + entry.values[Rand.Range(0, entry.values.Length)]);
    }
}
