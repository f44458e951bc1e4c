/*
 * Computes the samples of both sounds as floats and hands them to Wav.Write, which turns them into
 * 16-bit values. Music and Click each allocate a silent buffer and mix notes into it with AddTone,
 * which adds to what is there so that tones can overlap.
 */
namespace MainScripts.ContentGenerator;

/// <summary>The looping music and the click, synthesized as 16-bit mono WAV files.</summary>
internal static class Sounds
{
    private const int Rate = 22050;

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        Wav.Write(Path.Combine(folder, "Music.wav"), Rate, Music());
        Wav.Write(Path.Combine(folder, "Click.wav"), Rate, Click());
    }

    /// <summary>Eight bars of arpeggiated chords whose end meets its start, so the loop has no seam.</summary>
    private static float[] Music()
    {
        // MIDI note numbers, three per chord; 69 is the A at 440 Hz, so 57 is 220 Hz.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59]];
        const double beat = 0.25;
        var notesPerChord = 8;
        // 8 chords * 8 notes * 0.25 s = 16 s, or 352800 samples.
        var total = (int)(chords.Length * notesPerChord * beat * Rate);
        var samples = new float[total];
        for (var c = 0; c < chords.Length; c++)
        {
            for (var n = 0; n < notesPerChord; n++)
            {
                // Computed from the note's index rather than summed up, so the half sample in
                // 5512.5 per note does not build up into drift.
                var start = (int)((c * notesPerChord + n) * beat * Rate);
                // Notes 3 to 5 repeat the chord an octave higher: 57, 60, 64, 69, 72, 76, 57, 60
                // for the first chord.
                var note = chords[c][n % 3] + (n >= 3 && n < 6 ? 12 : 0);
                AddTone(samples, start, (int)(beat * Rate), Frequency(note), 0.22f, decay: 6);
            }
            // A bass note an octave below the chord's first note, held for the chord's whole 2
            // seconds. At most it and one arpeggio note sound together, peaking below 1.3 * (0.22
            // + 0.18) = 0.52, so nothing clips.
            AddTone(samples, (int)(c * notesPerChord * beat * Rate), (int)(notesPerChord * beat * Rate), Frequency(chords[c][0] - 12), 0.18f, decay: 1.2);
        }
        return samples;
    }

    private static float[] Click()
    {
        // 1102 samples, about 50 ms.
        var samples = new float[Rate / 20];
        AddTone(samples, 0, samples.Length, 1800, 0.5f, decay: 80);
        AddTone(samples, 0, samples.Length, 900, 0.3f, decay: 60);
        return samples;
    }

    private static double Frequency(int midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12.0);

    /// <summary>
    /// Samples past the end of the buffer are dropped, not wrapped round to the start.
    /// </summary>
    private static void AddTone(float[] samples, int start, int length, double frequency, float volume, double decay)
    {
        for (var i = 0; i < length && start + i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            // Fades in over 5 ms and out over the last 10 ms, because a tone that starts or stops
            // abruptly makes an audible click. The decay between them is exponential, and larger
            // values die away faster.
            var attack = Math.Min(1, t / 0.005);
            var release = Math.Min(1, (length - i) / (0.01 * Rate));
            var envelope = attack * release * Math.Exp(-decay * t);
            var wave = Math.Sin(2 * Math.PI * frequency * t) + 0.3 * Math.Sin(4 * Math.PI * frequency * t);
            samples[start + i] += (float)(volume * envelope * wave);
        }
    }
}
