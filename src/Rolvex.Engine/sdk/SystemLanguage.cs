namespace Rolvex.Engine;

/// <summary>
/// The language the system speaks to the player, by its English name ("English", "German", …), read from the
/// locale settings of the environment (LC_ALL, then LC_MESSAGES, then LANG); "Unknown" for a language not listed.
/// </summary>
public static class SystemLanguage
{
    public const string Unknown = "Unknown";

    static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian", ["ca"] = "Catalan",
        ["zh"] = "Chinese", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian",
        ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew",
        ["hi"] = "Hindi", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese",
        ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sh"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["sr"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    /// <summary>The system's language now.</summary>
    public static string Current =>
        FromLocale(new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrEmpty(v)));

    /// <summary>
    /// The language of a locale text such as "de_DE.UTF-8" or "pt-BR"; the C and POSIX locales speak English.
    /// </summary>
    public static string FromLocale(string locale)
    {
        if (string.IsNullOrEmpty(locale)) return Unknown;
        string code = locale.Split('.', '@')[0].Split('_', '-')[0];
        if (code is "C" or "POSIX") return "English";
        return Names.GetValueOrDefault(code, Unknown);
    }
}
