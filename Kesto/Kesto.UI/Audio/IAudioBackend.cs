namespace Kesto.UI;

/// <summary>Where audio sources make sound: a device backend, or the headless one that only keeps state.</summary>
public interface IAudioBackend
{
    /// <summary>Whether sound is really heard.</summary>
    bool HasDevice { get; }

    /// <summary>Starts the clip from a position in seconds.</summary>
    IAudioVoice Play(AudioClip clip, float fromSeconds, bool loop, float volume);
}

/// <summary>One sound being played.</summary>
public interface IAudioVoice
{
    float Volume { get; set; }

    /// <summary>False once stopped or, for a sound that does not loop, finished.</summary>
    bool IsPlaying { get; }

    void Stop();
}
