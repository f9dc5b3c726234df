using System.Globalization;
using Engine.Hosting;

namespace QuorvelinSpace;

/// <summary>The languages the layer can name; the numbers are the publisher's.</summary>
public enum QuorvelinLanguages
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hugarian = 18,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
    Hindi = 43,
}

/// <summary>
/// The layer's own small text table, delivered with the configuration: a key's text in the device's language (English
/// when the language is not one of the table's), with up to five placeholders filled. Kept per runtime.
/// </summary>
public static class QuorvelinLocalization
{
    public static readonly IReadOnlyList<QuorvelinLanguages> supportedLanguages =
    [
        QuorvelinLanguages.Arabic, QuorvelinLanguages.German, QuorvelinLanguages.English, QuorvelinLanguages.French,
        QuorvelinLanguages.Italian, QuorvelinLanguages.Japanese, QuorvelinLanguages.Korean, QuorvelinLanguages.Portuguese,
        QuorvelinLanguages.Russian, QuorvelinLanguages.Spanish, QuorvelinLanguages.Turkish, QuorvelinLanguages.Chinese,
        QuorvelinLanguages.ChineseTraditional, QuorvelinLanguages.ChineseSimplified, QuorvelinLanguages.Hindi,
    ];

    public sealed class State
    {
        public QuorvelinLanguages currentLanguage = QuorvelinLanguages.English;
        public Dictionary<string, Dictionary<QuorvelinLanguages, string?>> localizationTexts = new(StringComparer.Ordinal);
        public bool keyNotFound;

        /// <summary>The system language as the platform names it; the machine's UI culture unless a test sets one.</summary>
        public Func<QuorvelinLanguages> systemLanguage = () => SystemLanguageOf(CultureInfo.CurrentUICulture);
    }

    private static State S => FacadeState.Current<State>();

    public static State Of(EngineRuntime runtime) => FacadeState.Of<State>(runtime);

    public static QuorvelinLanguages currentLanguage => S.currentLanguage;

    public static bool keyNotFound => S.keyNotFound;

    /// <summary>The platform's system language: the culture's language, Unknown for one it cannot name.</summary>
    public static QuorvelinLanguages SystemLanguage => S.systemLanguage();

    /// <summary>Builds the table from the configuration's rows and picks the device's language.</summary>
    public static void Setup(LocalizationData[] localizationDatas)
    {
        var s = S;
        s.localizationTexts.Clear();
        var language = SystemLanguage;
        if (language is QuorvelinLanguages.Unknown or QuorvelinLanguages.Hindi)
            language = GetNativeSystemLanguage() == "hi" ? QuorvelinLanguages.Hindi : QuorvelinLanguages.English;
        if (!supportedLanguages.Contains(language))
        {
            EngineRuntime.CurrentOrNull?.Log.Warning("Lanugage: " + language + " is not supported! Changing to English!");
            language = QuorvelinLanguages.English;
        }
        s.currentLanguage = language;
        foreach (var row in localizationDatas ?? [])
        {
            if (row?.code is not { } code) continue;
            s.localizationTexts[code] = new Dictionary<QuorvelinLanguages, string?>
            {
                [QuorvelinLanguages.Arabic] = row.ar,
                [QuorvelinLanguages.German] = row.de,
                [QuorvelinLanguages.English] = row.en,
                [QuorvelinLanguages.French] = row.fr,
                [QuorvelinLanguages.Italian] = row.it,
                [QuorvelinLanguages.Japanese] = row.jp,
                [QuorvelinLanguages.Korean] = row.ko,
                [QuorvelinLanguages.Portuguese] = row.pt,
                [QuorvelinLanguages.Russian] = row.ru,
                [QuorvelinLanguages.Spanish] = row.sp,
                [QuorvelinLanguages.Turkish] = row.tr,
                [QuorvelinLanguages.Chinese] = row.zh,
                [QuorvelinLanguages.ChineseTraditional] = row.zh,
                [QuorvelinLanguages.ChineseSimplified] = row.zh,
                [QuorvelinLanguages.Hindi] = row.hi,
            };
        }
    }

    /// <summary>
    /// The key's text in the current language (English when that language has none), "{1}" to "{5}" replaced by the
    /// values given, "\n" and "\t" written as two characters turned into a line break and a tab.
    /// </summary>
    public static string GetLocalizedText(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null)
    {
        var s = S;
        if (key is null || !s.localizationTexts.TryGetValue(key, out var entry))
        {
            s.keyNotFound = true;
            return "NOT FOUND[" + key + "]";
        }
        s.keyNotFound = false;
        if (!entry.TryGetValue(s.currentLanguage, out var text) || string.IsNullOrEmpty(text)) text = entry.GetValueOrDefault(QuorvelinLanguages.English);
        text ??= "";
        if (val1 is not null) text = text.Replace("{1}", val1, StringComparison.Ordinal);
        if (val2 is not null) text = text.Replace("{2}", val2, StringComparison.Ordinal);
        if (val3 is not null) text = text.Replace("{3}", val3, StringComparison.Ordinal);
        if (val4 is not null) text = text.Replace("{4}", val4, StringComparison.Ordinal);
        if (val5 is not null) text = text.Replace("{5}", val5, StringComparison.Ordinal);
        return text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal);
    }

    public static bool NoLocalizationKey(string key) => key is null || !S.localizationTexts.ContainsKey(key);

    /// <summary>Sets the language without any check; the next <see cref="Setup"/> picks it again.</summary>
    public static void OverrideLanguage(QuorvelinLanguages language) => S.currentLanguage = language;

    /// <summary>The device locale's language code, "" when it cannot be asked.</summary>
    public static string GetNativeSystemLanguage()
    {
        try
        {
            return QuorvelinPlatformManager.Bridge.GetNativeSystemLanguage() ?? "";
        }
        catch (Exception e)
        {
            EngineRuntime.CurrentOrNull?.Log.Error(e.Message);
            return "";
        }
    }

    /// <summary>The language of <paramref name="culture"/> as the layer names it; Unknown for one it has no name for.</summary>
    public static QuorvelinLanguages SystemLanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? QuorvelinLanguages.ChineseTraditional
                : QuorvelinLanguages.ChineseSimplified;
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => QuorvelinLanguages.Afrikaans,
            "ar" => QuorvelinLanguages.Arabic,
            "eu" => QuorvelinLanguages.Basque,
            "be" => QuorvelinLanguages.Belarusian,
            "bg" => QuorvelinLanguages.Bulgarian,
            "ca" => QuorvelinLanguages.Catalan,
            "cs" => QuorvelinLanguages.Czech,
            "da" => QuorvelinLanguages.Danish,
            "nl" => QuorvelinLanguages.Dutch,
            "en" => QuorvelinLanguages.English,
            "et" => QuorvelinLanguages.Estonian,
            "fo" => QuorvelinLanguages.Faroese,
            "fi" => QuorvelinLanguages.Finnish,
            "fr" => QuorvelinLanguages.French,
            "de" => QuorvelinLanguages.German,
            "el" => QuorvelinLanguages.Greek,
            "he" => QuorvelinLanguages.Hebrew,
            "hu" => QuorvelinLanguages.Hungarian,
            "is" => QuorvelinLanguages.Icelandic,
            "id" => QuorvelinLanguages.Indonesian,
            "it" => QuorvelinLanguages.Italian,
            "ja" => QuorvelinLanguages.Japanese,
            "ko" => QuorvelinLanguages.Korean,
            "lv" => QuorvelinLanguages.Latvian,
            "lt" => QuorvelinLanguages.Lithuanian,
            "nb" or "nn" or "no" => QuorvelinLanguages.Norwegian,
            "pl" => QuorvelinLanguages.Polish,
            "pt" => QuorvelinLanguages.Portuguese,
            "ro" => QuorvelinLanguages.Romanian,
            "ru" => QuorvelinLanguages.Russian,
            "sh" or "hr" or "sr" or "bs" => QuorvelinLanguages.SerboCroatian,
            "sk" => QuorvelinLanguages.Slovak,
            "sl" => QuorvelinLanguages.Slovenian,
            "es" => QuorvelinLanguages.Spanish,
            "sv" => QuorvelinLanguages.Swedish,
            "th" => QuorvelinLanguages.Thai,
            "tr" => QuorvelinLanguages.Turkish,
            "uk" => QuorvelinLanguages.Ukrainian,
            "vi" => QuorvelinLanguages.Vietnamese,
            // The platform names no Hindi: the device locale is asked for it.
            _ => QuorvelinLanguages.Unknown,
        };
    }
}
