namespace Velmora.Engine;

/// <summary>
/// The system's language and country from its culture name ("ja-JP", "zh-Hant-TW", "en_US.UTF-8").
/// The process runs with invariant globalization, so the culture is read from the name the system
/// gives (the culture's own name when set, else the POSIX locale variables), not from culture data.
/// </summary>
public sealed record SystemLocale(string LanguageCode, string CountryCode, string Script)
{
    public static readonly SystemLocale Invariant = new(string.Empty, string.Empty, string.Empty);

    public SystemLanguage Language => LanguageCode switch
    {
        "en" => SystemLanguage.English,
        "ja" => SystemLanguage.Japanese,
        "zh" => ChineseVariant(),
        "ko" => SystemLanguage.Korean,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "es" => SystemLanguage.Spanish,
        "it" => SystemLanguage.Italian,
        "pt" => SystemLanguage.Portuguese,
        "ru" => SystemLanguage.Russian,
        _ => SystemLanguage.Unknown,
    };

    /// <summary>The locale of this process: the current culture's name, else LC_ALL, LC_MESSAGES, LANG.</summary>
    public static SystemLocale FromEnvironment()
    {
        var cultureName = System.Globalization.CultureInfo.CurrentUICulture.Name;
        if (!string.IsNullOrEmpty(cultureName))
        {
            return Parse(cultureName);
        }

        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value)
            {
                return Parse(value);
            }
        }

        return Invariant;
    }

    /// <summary>Reads "ll", "ll-CC", "ll_CC.codeset@modifier" or "ll-Script-CC"; "C" and "POSIX" are no language.</summary>
    public static SystemLocale Parse(string name)
    {
        var text = name;
        var cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            text = text[..cut];
        }

        if (text is "" or "C" or "POSIX")
        {
            return Invariant;
        }

        var parts = text.Split('-', '_');
        var language = parts[0].ToLowerInvariant();
        var script = string.Empty;
        var country = string.Empty;
        foreach (var part in parts.Skip(1))
        {
            if (part.Length == 4)
            {
                script = char.ToUpperInvariant(part[0]) + part[1..].ToLowerInvariant();
            }
            else if (part.Length is 2 or 3)
            {
                country = part.ToUpperInvariant();
            }
        }

        return new SystemLocale(language, country, script);
    }

    private SystemLanguage ChineseVariant()
    {
        if (Script == "Hans" || CountryCode is "CN" or "SG")
        {
            return SystemLanguage.ChineseSimplified;
        }

        if (Script == "Hant" || CountryCode is "TW" or "HK" or "MO")
        {
            return SystemLanguage.ChineseTraditional;
        }

        return SystemLanguage.Chinese;
    }
}
