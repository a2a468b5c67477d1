/*
 * Turns the process's culture settings into the language and region that PlatformServices hands
 * out when no override is set. Both properties work the same way: pick a current culture, replace
 * it with one from the environment if it says too little, then map the result. The mapping methods
 * take the culture as an argument and never throw for an unknown one; they return Unknown or an
 * empty string. Nothing is stored, so a culture changed at run time shows on the next read.
 */
using System.Globalization;

namespace Threefold.Engine;

/// <summary>
/// The user's language and region from the current cultures, or from LC_ALL, LC_MESSAGES and
/// LANG where the runtime has only the invariant culture; and the table from cultures to the
/// engine's <see cref="SystemLanguage"/>.
/// </summary>
internal static class SystemLocale
{
    public static SystemLanguage Language
    {
        get
        {
            // Language follows the UI culture while Region follows the formatting culture, so the
            // two can come from different settings.
            var culture = CultureInfo.CurrentUICulture;
            if (culture.Equals(CultureInfo.InvariantCulture))
            {
                // With no usable variable the invariant culture stays, and LanguageOf maps it to
                // Unknown.
                culture = CultureFromEnvironment() ?? culture;
            }
            return LanguageOf(culture);
        }
    }

    /// <summary>The two-letter ISO code of the region in upper case, or "" when it is not known.</summary>
    public static string Region
    {
        get
        {
            var culture = CultureInfo.CurrentCulture;
            // A neutral culture such as "de" names a language but no region, so here it also sends
            // the lookup to the environment, unlike in Language.
            if (culture.IsNeutralCulture || culture.Equals(CultureInfo.InvariantCulture))
            {
                culture = CultureFromEnvironment() ?? culture;
            }
            return RegionOf(culture);
        }
    }

    /// <summary>The culture named by LC_ALL, LC_MESSAGES or LANG ("de_DE.UTF-8" → de-DE).</summary>
    internal static CultureInfo? CultureFromEnvironment()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // "C" and "POSIX" name no language, and the "C." prefix catches forms such as
            // "C.UTF-8". Skipping them lets a later variable answer: LC_ALL=C with
            // LANG=de_DE.UTF-8 still gives de-DE.
            if (string.IsNullOrEmpty(value) || value == "C" || value == "POSIX" || value.StartsWith("C.", StringComparison.Ordinal))
            {
                continue;
            }
            // Cuts the encoding and the modifier, then switches to .NET's separator: "sr_RS@latin"
            // becomes "sr-RS".
            var name = value.Split('.', '@')[0].Replace('_', '-');
            try
            {
                // A name the runtime rejects is swallowed below, and the loop tries the next
                // variable.
                return CultureInfo.GetCultureInfo(name);
            }
            catch (CultureNotFoundException)
            {
            }
        }
        return null;
    }

    internal static string RegionOf(CultureInfo culture)
    {
        // RegionInfo throws for neutral and invariant cultures, so they are answered before it is
        // built.
        if (culture.IsNeutralCulture || culture.Equals(CultureInfo.InvariantCulture))
        {
            return "";
        }
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName.ToUpperInvariant();
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        // Chinese is decided from the full name, because the two-letter code "zh" is the same for
        // both scripts. "zh-TW" gives ChineseTraditional, "zh-CN" ChineseSimplified, and a bare
        // "zh" plain Chinese.
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseSimplified;
            }
            return SystemLanguage.Chinese;
        }
        // The region plays no part here: "pt-BR" and "pt-PT" both give Portuguese. Several codes
        // may share one value, and a code without an arm falls through to Unknown.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
