/*
 * Plays clips through raylib and gives the caller a voice to set the volume or stop it. TryOpen
 * makes the backend, Play starts a clip and lists its voice, and DesktopWindow calls Update ahead
 * of the engine's step in a frame. Stopping a voice ends its sound but frees nothing: Update
 * unloads it when it finds it no longer playing, and Dispose unloads what is left. A clip that
 * cannot be played gets a silent voice instead of an error.
 */
using Kesto.UI;
using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>
/// Sound through the audio device: clips that loop or start past 0 stream as music (which seeks), the others
/// play as aliases of one loaded sound, so one-shots overlap. Music streams are fed once per frame.
/// </summary>
internal sealed class DeviceAudio : IAudioBackend, IDisposable
{
    private readonly List<MusicVoice> _music = [];
    private readonly List<SoundVoice> _sounds = [];
    /// <summary>
    /// Keyed by clip path. Aliases share the samples of the sound they were made from, so these
    /// stay loaded until Dispose.
    /// </summary>
    private readonly Dictionary<string, Sound> _loadedSounds = [];

    public bool HasDevice => true;

    /// <summary>
    /// Opens the device; null when there is none (the caller then stays headless). Without a device the sound
    /// library's probes and raylib would print many lines: they are held back, and one line says that sound is off.
    /// </summary>
    public static DeviceAudio? TryOpen(TraceLogLevel windowLogLevel)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrorOutput.Muted(Raylib.InitAudioDevice);
        // Restored before the device is checked, so both outcomes leave the window's log level in
        // force.
        Raylib.SetTraceLogLevel(windowLogLevel);
        if (Raylib.IsAudioDeviceReady()) return new DeviceAudio();
        Kesto.Log.Info("No audio device: sounds keep their state but are not heard.");
        return null;
    }

    public IAudioVoice Play(AudioClip clip, float fromSeconds, bool loop, float volume)
    {
        if (clip.Path is null) return new SilentVoice(volume);
        if (loop || fromSeconds > 0)
        {
            var music = Raylib.LoadMusicStream(clip.Path);
            if (!Raylib.IsMusicValid(music)) return Failed(clip, volume);
            if (clip.Length <= 0) clip.Length = Raylib.GetMusicTimeLength(music);
            // Music is a struct: the flag must be set before the voice takes its copy, the one
            // Update hands to raylib.
            music.Looping = loop;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            if (fromSeconds > 0) Raylib.SeekMusicStream(music, fromSeconds);
            var voice = new MusicVoice(music, volume);
            _music.Add(voice);
            return voice;
        }
        if (!_loadedSounds.TryGetValue(clip.Path, out var sound))
        {
            sound = Raylib.LoadSound(clip.Path);
            // A failed load is not cached, so the next Play of this path tries and warns again.
            if (!Raylib.IsSoundValid(sound)) return Failed(clip, volume);
            _loadedSounds[clip.Path] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        var soundVoice = new SoundVoice(alias, volume);
        _sounds.Add(soundVoice);
        return soundVoice;
    }

    /// <summary>Feeds the music streams and lets go of sounds that have ended.</summary>
    public void Update()
    {
        // Backwards, so that RemoveAt shifts just the entries already visited.
        for (var i = _music.Count - 1; i >= 0; i--)
        {
            var voice = _music[i];
            if (voice.IsPlaying)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
            else
            {
                Raylib.UnloadMusicStream(voice.Music);
                _music.RemoveAt(i);
            }
        }
        for (var i = _sounds.Count - 1; i >= 0; i--)
        {
            if (_sounds[i].IsPlaying) continue;
            Raylib.UnloadSoundAlias(_sounds[i].Sound);
            _sounds.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        // Stop sets the voice's flag, so a caller that still holds it makes no raylib call through
        // it. Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var voice in _music)
        {
            voice.Stop();
            Raylib.UnloadMusicStream(voice.Music);
        }
        foreach (var voice in _sounds)
        {
            voice.Stop();
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        foreach (var sound in _loadedSounds.Values) Raylib.UnloadSound(sound);
        _music.Clear();
        _sounds.Clear();
        _loadedSounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private static SilentVoice Failed(AudioClip clip, float volume)
    {
        Kesto.Log.Warning($"Cannot play {clip.Path}: the audio device does not read it.");
        return new SilentVoice(volume);
    }

    private sealed class MusicVoice(Music music, float volume) : IAudioVoice
    {
        private float _volume = volume;
        private bool _stopped;

        public Music Music { get; } = music;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (!_stopped) Raylib.SetMusicVolume(Music, value);
            }
        }

        /// <summary>
        /// The flag is tested first, because Update unloads a stopped stream and raylib must not be
        /// asked about it afterwards.
        /// </summary>
        public bool IsPlaying => !_stopped && Raylib.IsMusicStreamPlaying(Music);

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            Raylib.StopMusicStream(Music);
        }
    }

    /// <summary>
    /// Wraps one alias, not the loaded sound, so its volume and Stop leave other voices of the same
    /// clip alone.
    /// </summary>
    private sealed class SoundVoice(Sound sound, float volume) : IAudioVoice
    {
        private float _volume = volume;
        private bool _stopped;

        public Sound Sound { get; } = sound;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (!_stopped) Raylib.SetSoundVolume(Sound, value);
            }
        }

        public bool IsPlaying => !_stopped && Raylib.IsSoundPlaying(Sound);

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            Raylib.StopSound(Sound);
        }
    }

    /// <summary>
    /// Kept in no list, so Update does not end it: it reports playing until Stop, whatever the
    /// clip's length.
    /// </summary>
    private sealed class SilentVoice(float volume) : IAudioVoice
    {
        public float Volume { get; set; } = volume;

        public bool IsPlaying { get; private set; } = true;

        public void Stop() => IsPlaying = false;
    }
}
