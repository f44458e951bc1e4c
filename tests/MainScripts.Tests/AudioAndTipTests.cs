/*
 * Checks the audio manager and the tip on scene objects built in code, with no game scene behind
 * them, except where one small scene is loaded from JSON. Each test opens its own HeadlessHost
 * first, then builds its objects, and moves time on only through Step, so playback positions and
 * the tip's delay follow from the number of frames. The frame counts used here take 60 frames as
 * about one second.
 */
using Kesto;
using Kesto.UI;

namespace MainScripts.Tests;

public sealed class AudioAndTipTests
{
    /// <summary>
    /// Sets the fields before any frame runs. The music lasts 8 seconds, so a one-second run stays
    /// well short of its end, and the click only 0.05, so a few frames outlast it.
    /// </summary>
    private static AudioManager MakeAudio(string name = "Audio", bool musicOn = true)
    {
        var obj = new SceneObject(name);
        var bgm = obj.AddComponent<AudioSource>();
        bgm.Clip = AudioClip.Silent("music", 8);
        var sfx = obj.AddComponent<AudioSource>();
        var audio = obj.AddComponent<AudioManager>();
        audio.bgmSource = bgm;
        audio.sfxSource = sfx;
        audio.clickClip = AudioClip.Silent("click", 0.05f);
        audio.musicOn = musicOn;
        return audio;
    }

    [Fact]
    public void SecondManagerRemovesItsOwnObjectAndTheNextSceneRegistersAgain()
    {
        using var host = new HeadlessHost();
        var first = MakeAudio("First");
        var second = MakeAudio("Second");
        host.Step();

        Assert.Same(first, AudioManager.Instance);
        Assert.False(Live.Is(second.SceneObject));

        Scenes.LoadText("next", """{ "objects": [{ "name": "Audio", "components": [{ "type": "MainScripts.AudioManager" }] }] }""");
        Assert.False(Live.Is(first));
        Assert.NotSame(first, AudioManager.Instance);
        Assert.True(Live.Is(AudioManager.Instance));
    }

    [Fact]
    public void MusicTogglesMuteAndRestartFromTheStart()
    {
        using var host = new HeadlessHost();
        var audio = MakeAudio();
        var music = audio.bgmSource!;
        audio.PlayBGM();
        host.Step(60);
        Assert.True(music is { IsPlaying: true, Loop: true, Time: > 0.9f });

        audio.ToggleMusic();
        Assert.Equal((false, true, false), (audio.musicOn, music.Mute, music.IsPlaying));

        // Playing and muting are separate states: PlayBGM starts the source although music is off,
        // and the mute stays until the next toggle.
        audio.PlayBGM();
        Assert.Equal((true, true), (music.IsPlaying, music.Mute));

        audio.ToggleMusic();
        Assert.Equal((true, false, true, 0f), (audio.musicOn, music.Mute, music.IsPlaying, music.Time));
    }

    [Fact]
    public void FlagsSetOffInTheSceneDoNotMuteTheSources()
    {
        using var host = new HeadlessHost();
        var audio = MakeAudio(musicOn: false);

        // Only the flag is off here; the toggles, not PlayBGM, carry a flag over to the source's
        // mute.
        audio.PlayBGM();

        Assert.True(audio.bgmSource!.IsPlaying);
        Assert.False(audio.bgmSource.Mute);
    }

    [Fact]
    public void ClickNeedsAClipAndEffectsOnAndIsMutedWhileSounding()
    {
        using var host = new HeadlessHost();
        var audio = MakeAudio();
        var effects = audio.sfxSource!;

        audio.PlayClick();
        Assert.Equal(1, effects.OneShotCount);
        audio.ToggleSFX();
        Assert.Equal((false, true, 1), (audio.sfxOn, effects.Mute, effects.OneShotCount));
        audio.PlayClick();
        Assert.Equal(1, effects.OneShotCount);

        audio.ToggleSFX();
        audio.clickClip = null;
        // Ten frames outlast the 0.05 second click, so the count falls back to 0 and a new click
        // would show as 1.
        host.Step(10);
        audio.PlayClick();
        Assert.Equal(0, effects.OneShotCount);
    }

    [Fact]
    public void TipHidesTwoSecondsAfterItShowsNotAfterALaterShow()
    {
        using var host = new HeadlessHost();
        var tip = new SceneObject("Tip");
        tip.SetActive(false);
        tip.AddComponent<Tip>();

        tip.SetActive(true);
        host.Step(60);
        // The tip is already active, so this call must not restart the delay: it is still shown
        // after 60 + 59 = 119 frames and gone after 121.
        tip.SetActive(true);
        host.Step(59);
        Assert.True(tip.ActiveSelf);
        host.Step(2);
        Assert.False(tip.ActiveSelf);

        tip.SetActive(true);
        host.Step(121);
        Assert.False(tip.ActiveSelf);
    }
}
