using System.Diagnostics;

namespace Tidewire.Platform.UI;

/// <summary>Finds the UI font: a system font that has Chinese glyphs (Simplified and Traditional) as well as Latin ones.</summary>
static class FontLocator
{
    static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
    ];

    /// <summary>The font file to use, or null when none with Chinese glyphs is installed.</summary>
    public static string? FindCjkFont()
    {
        foreach (var p in KnownPaths)
        {
            if (File.Exists(p))
            {
                return p;
            }
        }

        // fontconfig: the named reference font if it is there, else any font that covers Chinese.
        var zh = Run("fc-list", ":lang=zh", "file")?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.TrimEnd(':').Trim())
            .Where(File.Exists)
            .ToList() ?? [];
        var named = Run("fc-match", "-f", "%{file}", "WenQuanYi Micro Hei")?.Trim();
        if (named is not null && zh.Contains(named))
        {
            return named;
        }

        return zh.FirstOrDefault(p => p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || p.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || p.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
    }

    static string? Run(string exe, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }

            string output = p.StandardOutput.ReadToEnd();
            return p.WaitForExit(5000) && p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
