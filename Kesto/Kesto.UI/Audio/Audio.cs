namespace Kesto.UI;

/// <summary>The audio backend in use; headless until a device backend replaces it.</summary>
public static class Audio
{
    private static IAudioBackend _backend = new HeadlessAudio();

    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }
}
