using System.Diagnostics;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// Opens web addresses with the desktop's opener. The address goes as one argument,
/// never through a shell, so nothing in it can run as a command; anything but http
/// and https is logged and ignored.
/// </summary>
internal sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, Process?> _start;

    public DesktopLinkOpener(Log log, Func<ProcessStartInfo, Process?>? start = null)
    {
        _log = log;
        _start = start ?? Process.Start;
    }

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    void ILinkOpener.Open(string url) => Open(url);

    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            _log.Warning($"Link not opened (only http and https are): {url}");
            return false;
        }
        var info = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        info.ArgumentList.Add(url);
        try
        {
            using var process = _start(info);
            _log.Info($"Link opened: {url}");
            return true;
        }
        catch (Exception e)
        {
            _log.Warning($"Link could not be opened ({e.Message}): {url}");
            return false;
        }
    }
}
