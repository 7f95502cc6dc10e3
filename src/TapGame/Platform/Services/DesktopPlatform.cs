using System.Globalization;
using TapGame.Platform.Contracts;

namespace TapGame.Platform.Services;

[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "This is the platform information itself: the locale comes from the environment variables that name it.")]
public sealed class DesktopPlatform : IPlatformInfo
{
    private static readonly string[] LanguageCodes = ["ru", "uk", "en", "de", "pt", "zh", "kk"];

    public int SystemLanguage { get; } = LanguageOf(SystemLocales());

    /// <summary>The first of the locales (such as "ru_RU.UTF-8" or "pt-BR") that names one of the seven languages; 0 when none does.</summary>
    public static int LanguageOf(IEnumerable<string?> locales)
    {
        foreach (var locale in locales)
        {
            if (string.IsNullOrEmpty(locale)) continue;
            // LANGUAGE may list several, "de:en".
            foreach (var one in locale.Split(':'))
            {
                var code = one.Split('_', '-', '.', '@')[0].ToLowerInvariant();
                var index = Array.IndexOf(LanguageCodes, code);
                if (index >= 0) return index + 1;
            }
        }
        return 0;
    }

    // The program runs with invariant globalisation, so on Linux and macOS the culture says nothing: the
    // environment's locale variables do, in the order the C library reads them for messages.
    private static IEnumerable<string?> SystemLocales()
    {
        yield return Environment.GetEnvironmentVariable("LANGUAGE");
        yield return Environment.GetEnvironmentVariable("LC_ALL");
        yield return Environment.GetEnvironmentVariable("LC_MESSAGES");
        yield return Environment.GetEnvironmentVariable("LANG");
        yield return CultureInfo.CurrentUICulture.Name;
    }
}
