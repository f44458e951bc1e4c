using System.Diagnostics;

namespace Kesto.Desktop.Tests;

/// <summary>The player started as its own process, as a person starts it, on a machine that may have no sound device.</summary>
public sealed class QuietSoundStartTests : IDisposable
{
    private const string SoundOffLine = "No audio device: sounds keep their state but are not heard.";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kesto-quiet-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>As the machine is, and with an ALSA default device that discards what it plays (a device that opens).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task OpeningSoundPrintsNothingFromTheSoundLibraryAndAtMostOneLineThatSoundIsOff(bool discardingDevice)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (./test starts Xvfb).");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { PlayerAssembly(), "--scene", "gallery", "--frames", "5", "--data-root", _folder })
            start.ArgumentList.Add(a);
        if (discardingDevice)
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(Path.Combine(_folder, ".asoundrc"), "pcm.!default { type null }\n");
            start.Environment["HOME"] = _folder;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            await process.WaitForExitAsync(limit.Token);
        var lines = (await output + await errors).Split('\n', StringSplitOptions.TrimEntries);

        Assert.Equal(0, process.ExitCode);
        var aboutSound = lines.Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(aboutSound.Count <= (discardingDevice ? 0 : 1), string.Join('\n', aboutSound));
        Assert.All(aboutSound, l => Assert.Equal(SoundOffLine, l));
    }

    // The player that ./run starts: the build's own laid-out player, with its native libraries beside it.
    private static string PlayerAssembly()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kesto.slnx")))
                return Path.Combine(dir.FullName, "Player", "bin", "Release", "net10.0", "ReadyToRun", "Player.dll");
        }
        throw new DirectoryNotFoundException("No repository above " + AppContext.BaseDirectory);
    }
}
