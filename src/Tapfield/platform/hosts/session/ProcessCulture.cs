using System.Globalization;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// The process's cultures, settled before anything looks a text up. A locale name the runtime cannot
/// take as a culture (th_TH.UTF-8@calendar=buddhist) makes its first resource look-up build an error
/// message, which needs the very culture it cannot make: the JIT build then aborts. With the UI
/// culture fixed first, that error can be said, and the locale falls back as the runtime means it to.
/// </summary>
public static class ProcessCulture
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_TIME", "LANG"];

    public static void Settle()
    {
        // The game's texts are English, whatever the locale: so are the runtime's and the parser's.
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        if (CultureInfo.CurrentCulture.Name.Length > 0) return;
        // Unusable as a whole, a name may still be a culture without its modifier (th_TH of th_TH@calendar=...).
        string? locale = LocaleVariables.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale is null || locale.IndexOf('@') < 0) return;
        string name = locale.Split('@', '.')[0].Replace('_', '-');
        try
        {
            var culture = CultureInfo.GetCultureInfo(name);
            if (culture.Name.Length == 0) return;
            CultureInfo.DefaultThreadCurrentCulture = culture;
            CultureInfo.CurrentCulture = culture;
        }
        catch (CultureNotFoundException)
        {
            // The invariant culture it already is.
        }
    }
}
