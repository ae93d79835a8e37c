/*
 * Resolves the regular or bold font to a file path by probing fixed locations, and starts a
 * process only when none of them exists. Both public lookups share the same two helpers and return
 * null when neither yields a file, so callers must handle that. Results are not kept, so every
 * call probes the disk again.
 */
using System.Diagnostics;

namespace Fletch.Engine.Rendering;

/// <summary>Finds DejaVu Sans on the system: known paths first, then fontconfig's fc-match.</summary>
public static class SystemFonts
{
    /// <summary>
    /// Order is priority: the first path that exists wins.
    /// </summary>
    private static readonly string[] s_regularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    ];

    private static readonly string[] s_boldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
    ];

    public static string? FindRegular() => FirstExisting(s_regularPaths) ?? Match("DejaVuSans");

    public static string? FindBold() => FirstExisting(s_boldPaths) ?? Match("DejaVuSans:bold");

    private static string? FirstExisting(string[] paths)
    {
        foreach (var path in paths)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Asks fontconfig; only accepts a TTF it reports (fc-match falls back to any font otherwise).</summary>
    private static string? Match(string pattern)
    {
        // Starting a program that is not installed throws Win32Exception, which the filter below
        // turns into null, the same result as no match.
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            // Prints just the matched file's path, so the output can be used as a path once
            // trimmed.
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            // Empty output or a path such as "x.otf" or "x.ttc" gives null.
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
