using System.Globalization;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.Language;

/// <summary>The tour's two languages by their codes, and the one the system's locale asks for.</summary>
public static class Languages
{
    /// <summary>The locale's variables, strongest first, as the C library reads them for messages.</summary>
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static string Code(TextLanguage language) => language == TextLanguage.Portuguese ? "pt" : "en";

    public static TextLanguage? FromCode(string code) => code switch
    {
        "pt" => TextLanguage.Portuguese,
        "en" => TextLanguage.English,
        _ => null,
    };

    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set decides: any "pt…" locale (pt_PT, pt_BR,
    /// pt_PT.UTF-8) is Portuguese, anything else English.
    /// </summary>
    public static TextLanguage FromLocale(Func<string, string?> variable)
    {
        foreach (var name in LocaleVariables)
        {
            if (variable(name) is { Length: > 0 } value)
                return value.StartsWith("pt", StringComparison.OrdinalIgnoreCase) ? TextLanguage.Portuguese : TextLanguage.English;
        }
        return TextLanguage.English;
    }

    /// <summary>Numbers as the language writes them: "1,5 km" in Portuguese, "1.5 km" in English.</summary>
    public static CultureInfo Numbers(TextLanguage language) =>
        CultureInfo.GetCultureInfo(language == TextLanguage.Portuguese ? "pt-PT" : "en-GB");
}
