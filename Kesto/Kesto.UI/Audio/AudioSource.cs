namespace Kesto.UI;

/// <summary>
/// Plays a clip (looping or not, from a position) and one-shot effects over it. The source keeps its own
/// state (playing, position, mute, volume) in frame time, so it behaves the same with or without an audio
/// device; the backend only makes it heard. Muting silences what is already playing without stopping it.
/// </summary>
public sealed class AudioSource : Component
{
    [SceneField] private AudioClip? clip;
    [SceneField] private bool loop;
    [SceneField] private bool mute;
    [SceneField] private float volume = 1f;

    private readonly List<(IAudioVoice Voice, float Volume, float Left)> _oneShots = [];
    private IAudioVoice? _voice;
    private float _time;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            Stop();
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Play position in seconds; setting it while playing moves the sound there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = MathF.Max(0f, value);
            if (IsPlaying) StartVoice();
        }
    }

    /// <summary>One-shot sounds still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Plays the clip from <see cref="Time"/>, restarting it if it already plays.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"{this}: Play without a clip.");
            return;
        }
        IsPlaying = true;
        StartVoice();
    }

    /// <summary>Stops the clip and rewinds it; one-shots already playing go on.</summary>
    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        IsPlaying = false;
        _time = 0f;
    }

    /// <summary>Plays a clip once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        var voice = Audio.Backend.Play(oneShot, 0f, loop: false, mute ? 0f : volume * scale);
        _oneShots.Add((voice, scale, oneShot.Length));
    }

    protected override void OnUpdate()
    {
        var dt = Kesto.Time.UnscaledDeltaTime;
        if (IsPlaying && clip is not null)
        {
            _time += dt;
            if (clip.Length > 0 && _time >= clip.Length)
            {
                if (loop) _time %= clip.Length;
                else Stop();
            }
            else if (_voice is { IsPlaying: false } && !loop && clip.Length <= 0)
            {
                Stop();
            }
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, scale, left) = _oneShots[i];
            left -= dt;
            if (!voice.IsPlaying || (left <= 0 && _oneShots[i].Left > 0)) _oneShots.RemoveAt(i);
            else _oneShots[i] = (voice, scale, left);
        }
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var (voice, _, _) in _oneShots) voice.Stop();
        _oneShots.Clear();
    }

    private void StartVoice()
    {
        _voice?.Stop();
        _voice = Audio.Backend.Play(clip!, _time, loop, mute ? 0f : volume);
    }

    private void ApplyVolume()
    {
        if (_voice is not null) _voice.Volume = mute ? 0f : volume;
        foreach (var (voice, scale, _) in _oneShots) voice.Volume = mute ? 0f : volume * scale;
    }
}
