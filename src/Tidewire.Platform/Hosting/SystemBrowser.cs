using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tidewire.Platform.Hosting;

/// <summary>
/// Opens web addresses in the desktop's browser (the window backend's way of
/// opening them). The address is passed as one argument to the opener, never
/// through a shell.
/// </summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"'{url}' is not an http or https address", nameof(url));
        }

        var start = StartInfo(uri.AbsoluteUri);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
    }

    internal static ProcessStartInfo StartInfo(string url)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            // The shell opens a URL with the default browser; the URL was checked to be http(s) above.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var opener = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
