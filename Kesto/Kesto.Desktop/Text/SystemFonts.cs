using System.Diagnostics;

namespace Kesto.Desktop;

/// <summary>
/// The system fonts that labels fall back to, found through fontconfig: DejaVu Sans for Latin text and
/// Droid Sans Fallback for Chinese. Collections (.ttc) are skipped, since raylib cannot load them.
/// </summary>
internal static class SystemFonts
{
    private static readonly (string Pattern, string[] Known)[] Wanted =
    [
        ("DejaVu Sans", ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"]),
        ("Droid Sans Fallback", ["/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"]),
        (":lang=zh-tw", []),
    ];

    private static readonly Lazy<IReadOnlyList<string>> Found = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Usable font files, Latin first, then CJK; distinct and existing.</summary>
    public static IReadOnlyList<string> Files => Found.Value;

    /// <summary>Starts the lookup on a pool thread, so that it runs while the window opens rather than in the first frame.</summary>
    public static void StartLookup() => ThreadPool.UnsafeQueueUserWorkItem(static _ => _ = Found.Value, null);

    private static IReadOnlyList<string> Find()
    {
        var files = new List<string>();
        // The lookups run side by side: each starts a process, and the first drawn frame waits for them.
        var matches = Wanted.Select(w => Task.Run(() => FcMatch(w.Pattern))).ToArray();
        for (var i = 0; i < Wanted.Length; i++)
        {
            var known = Wanted[i].Known;
            var found = matches[i].GetAwaiter().GetResult();
            foreach (var candidate in found is null ? known : [found, .. known])
            {
                if (!File.Exists(candidate) || candidate.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || files.Contains(candidate)) continue;
                files.Add(candidate);
                break;
            }
        }
        if (files.Count == 0) Kesto.Log.Warning("No usable system font found through fontconfig; text will not be drawn.");
        return files;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
