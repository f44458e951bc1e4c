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
        Dictionary<string, string> environment = [];
        if (discardingDevice)
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(Path.Combine(_folder, ".asoundrc"), "pcm.!default { type null }\n");
            environment["HOME"] = _folder;
        }
        var (code, lines) = await BuiltPlayer.RunAsync(BuiltPlayer.ReadyToRun, ["--scene", "gallery", "--frames", "5", "--data-root", _folder], environment);

        Assert.Equal(0, code);
        var aboutSound = lines.Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(aboutSound.Count <= (discardingDevice ? 0 : 1), string.Join('\n', aboutSound));
        Assert.All(aboutSound, l => Assert.Equal(SoundOffLine, l));
    }
}
