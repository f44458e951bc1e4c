using Kesto;
using Kesto.UI;

namespace MainScripts;

/// <summary>A game screen's looping music and click effect, with one switch for each; one per scene.</summary>
public class AudioManager : Component
{
    public static AudioManager? Instance;

    public AudioSource? bgmSource;
    public AudioSource? sfxSource;
    public AudioClip? clickClip;
    public bool musicOn = true;
    public bool sfxOn = true;

    protected override void OnCreate()
    {
        if (Live.Is(Instance))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    /// <summary>Plays the music from its start, looping, whatever <see cref="musicOn"/> says.</summary>
    public void PlayBGM()
    {
        bgmSource!.Loop = true;
        bgmSource.Time = 0;
        bgmSource.Play();
    }

    public void PlayClick()
    {
        if (sfxOn && clickClip is not null) sfxSource!.PlayOneShot(clickClip);
    }

    public void ToggleMusic()
    {
        var wasOn = musicOn;
        musicOn = !wasOn;
        bgmSource!.Mute = wasOn;
        if (musicOn) PlayBGM();
        else bgmSource.Stop();
    }

    /// <summary>Mutes or unmutes the effects; a sound already playing is muted, not stopped.</summary>
    public void ToggleSFX()
    {
        var wasOn = sfxOn;
        sfxOn = !wasOn;
        sfxSource!.Mute = wasOn;
    }
}
