namespace Kesto.UI;

/// <summary>Audio without a device: voices keep their state and are listed, nothing is heard.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private readonly List<Voice> _voices = [];

    public bool HasDevice => false;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    public IAudioVoice Play(AudioClip clip, float fromSeconds, bool loop, float volume)
    {
        var voice = new Voice(clip, fromSeconds, loop) { Volume = volume };
        _voices.Add(voice);
        return voice;
    }

    public sealed class Voice(AudioClip clip, float from, bool loop) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;

        public float From { get; } = from;

        public bool Loop { get; } = loop;

        public float Volume { get; set; }

        public bool IsPlaying { get; private set; } = true;

        public void Stop() => IsPlaying = false;
    }
}
