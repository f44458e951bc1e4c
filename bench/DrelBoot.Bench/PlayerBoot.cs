using System.Diagnostics;
using System.Globalization;
using Kesto.Demo;

namespace DrelBoot.Bench;

/// <summary>One headless player process from start to the business scene, with the peak of its working set.</summary>
public static class PlayerBoot
{
    public const string BusinessScene = "Assets/DrelAssets/Scenes/Business";

    /// <summary>Boots once; fails when the business scene is not reached. Gives the peak working set in bytes.</summary>
    public static long Run(DemoPaths paths, string dataRoot, int timeoutSeconds = 20)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { paths.PlayerAssembly, "--headless", "--until-scene", BusinessScene, "--timeout", timeoutSeconds.ToString(CultureInfo.InvariantCulture), "--data-root", dataRoot })
            start.ArgumentList.Add(a);
        using var player = Process.Start(start) ?? throw new InvalidOperationException("The player did not start.");
        player.OutputDataReceived += (_, _) => { };
        player.ErrorDataReceived += (_, _) => { };
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        long peak = 0;
        while (!player.WaitForExit(5))
            peak = Math.Max(peak, PeakWorkingSet(player.Id));
        if (player.ExitCode != 0) throw new InvalidOperationException($"The player ended with {player.ExitCode}: the business scene was not reached.");
        return peak;
    }

    /// <summary>The kernel's high-water mark of the process's resident set (VmHWM), which only grows; 0 once it is gone.</summary>
    private static long PeakWorkingSet(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
