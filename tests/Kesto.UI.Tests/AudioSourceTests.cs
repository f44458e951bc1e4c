/*
 * Tests AudioSource against the fixture's audio backend, whose list of voices shows what was
 * started, at which volume and from where. No sound device is needed: clips are silent ones of a
 * chosen length, and playback advances only as the fixture steps frames.
 */
namespace Kesto.UI.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it, which the tests do through a discarded
    /// using variable.
    /// </summary>
    private static (UiFixture Ui, AudioSource Source) Source()
    {
        var ui = new UiFixture();
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        return (ui, source);
    }

    [Fact]
    public void ALoopingClipPlaysFromItsPositionAndWrapsWithoutADevice()
    {
        var (ui, source) = Source();
        using var _ = ui;
        source.Clip = AudioClip.Silent("bgm", 2f);
        source.Loop = true;
        source.Time = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, ui.Audio.Voices[^1].From);
        Assert.True(ui.Audio.Voices[^1].Loop);
        // 120 steps of 1/60 s make 2 s, one full length of the clip, so playback wraps round to
        // where it began, at 0.5.
        ui.Step(120, 1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stop also rewinds, rather than keeping the position as a pause would.
        Assert.Equal(0f, source.Time);
        Assert.False(ui.Audio.Voices[^1].IsPlaying);
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsByItself()
    {
        var (ui, source) = Source();
        using var _ = ui;
        source.Clip = AudioClip.Silent("jingle", 0.5f);
        source.Play();
        // The half-second clip must outlast the first 20 steps and have ended after 40.
        ui.Step(20);
        Assert.True(source.IsPlaying);
        ui.Step(20);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MuteSilencesWhatPlaysIncludingOneShotsWithoutStoppingIt()
    {
        var (ui, source) = Source();
        using var _ = ui;
        source.Volume = 0.8f;
        var click = AudioClip.Silent("click", 1f);
        source.PlayOneShot(click);
        source.PlayOneShot(click, 0.5f);
        Assert.Equal(2, source.OneShotCount);
        source.Mute = true;
        Assert.All(ui.Audio.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.All(ui.Audio.Voices, v => Assert.True(v.IsPlaying));
        // A one-shot started while muted must begin silent, yet get its proper volume once the
        // mute is lifted.
        source.PlayOneShot(click);
        Assert.Equal(0f, ui.Audio.Voices[^1].Volume);
        source.Mute = false;
        // Each voice is source volume times its own scale: 0.8 * 1, 0.8 * 0.5 = 0.4, and 0.8 * 1
        // for the one started under mute.
        Assert.Equal([0.8f, 0.4f, 0.8f], ui.Audio.Voices.Select(v => v.Volume));
        // Long enough for the 1 s clips to finish, after which ended one-shots are no longer
        // counted.
        ui.Step(70);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void PlayWithoutAClipWarnsAndDisablingStopsEverything()
    {
        var (ui, source) = Source();
        using var _ = ui;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(ui.Host.Log.Texts, t => t.Contains("without a clip"));
        source.Clip = AudioClip.Silent("bgm", 3f);
        source.Play();
        source.PlayOneShot(AudioClip.Silent("c", 1f));
        // Disabling must end both the main clip and the one-shot, down to the backend's voices.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.All(ui.Audio.Voices, v => Assert.False(v.IsPlaying));
    }

    [Fact]
    public void AWavClipKnowsItsLength()
    {
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Sounds", "click.wav"));
        Assert.Equal(0.08f, clip.Length, 3);
    }
}
