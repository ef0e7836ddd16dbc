using System.ComponentModel;
using System.Diagnostics;

namespace Tapfield.Platform.Services.Urls;

/// <summary>
/// Opens web and store links with the desktop's own opener, started directly rather than through a
/// shell, so nothing in a link can run as a command.
/// </summary>
public sealed class DesktopUrlOpener(Action<string> logWarning, Action<ProcessStartInfo>? start = null) : IUrlOpener
{
    private static readonly string[] AllowedSchemes = ["https", "http", "market"];

    private readonly Action<ProcessStartInfo> start = start ?? StartAndForget;

    public bool OpenUrl(string url)
    {
        // A rooted path parses as an absolute file: URI on Unix, so the scheme is what decides.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
        {
            logWarning($"Not opening '{url}': only absolute https, http and market links are opened.");
            return false;
        }
        var psi = OpenerFor(uri.AbsoluteUri);
        if (psi is null)
        {
            logWarning($"Not opening '{url}': no known link opener on this system.");
            return false;
        }
        try
        {
            start(psi);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            logWarning($"Cannot open '{url}' with {psi.FileName}: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo? OpenerFor(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open");
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) psi = new ProcessStartInfo("xdg-open");
        else return null;
        psi.ArgumentList.Add(url);
        psi.UseShellExecute = false;
        psi.CreateNoWindow = true;
        return psi;
    }

    private static void StartAndForget(ProcessStartInfo psi) => Process.Start(psi)?.Dispose();
}
