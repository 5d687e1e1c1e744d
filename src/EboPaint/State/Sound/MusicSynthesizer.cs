namespace EboPaint.State.Sound;

/// <summary>
/// Synthesises the background music: a calm loop of eight bars at 80 beats a minute over
/// Cmaj7 – Am7 – Fmaj7 – G6, with a soft pad, a round bass and a bell arpeggio. The buffer wraps the
/// tails of the last notes into its start, so it loops without a seam.
/// </summary>
public static class MusicSynthesizer
{
    private const float Bpm = 80f;
    private const int BeatsPerBar = 4;
    private const int Bars = 8;

    private static readonly int[][] Chords =
    [
        [60, 64, 67, 71], // Cmaj7
        [57, 60, 64, 67], // Am7
        [53, 57, 60, 64], // Fmaj7
        [55, 59, 62, 64], // G6
    ];

    /// <summary>Index into the chord tones (an octave up past 3) for each eighth note of a bar.</summary>
    private static readonly int[] ArpeggioPattern = [0, 2, 4, 3, 1, 2, 4, 2];

    /// <summary>The length of one loop in seconds.</summary>
    public static float LoopSeconds => Bars * BeatsPerBar * 60f / Bpm;

    /// <summary>16-bit mono samples of one loop at <see cref="PcmBuffer.SampleRate"/>.</summary>
    public static short[] Synthesize()
    {
        float beat = 60f / Bpm;
        float bar = beat * BeatsPerBar;
        var buffer = new PcmBuffer(LoopSeconds, loop: true);
        var bell = Voice.Bell with { Decay = 3.2f, Release = 0.2f };

        for (int b = 0; b < Bars; b++)
        {
            int[] chord = Chords[b / 2 % Chords.Length];
            float barStart = b * bar;
            if (b % 2 == 0)
                foreach (int note in chord)
                    buffer.AddNote(barStart, bar * 2f + 0.4f, PcmBuffer.Midi(note), Voice.Pad, 0.12f);

            buffer.AddNote(barStart, bar * 0.95f, PcmBuffer.Midi(chord[0] - 12), Voice.Bass, 0.45f);
            buffer.AddNote(barStart + beat * 2.5f, beat * 1.4f, PcmBuffer.Midi(chord[0] - 5), Voice.Bass, 0.25f);

            for (int i = 0; i < ArpeggioPattern.Length; i++)
            {
                int step = ArpeggioPattern[i];
                int note = step < chord.Length ? chord[step] + 12 : chord[0] + 24;
                float gain = i % 2 == 0 ? 0.28f : 0.2f;
                buffer.AddNote(barStart + i * beat / 2f, beat * 1.6f, PcmBuffer.Midi(note), bell, gain);
            }
        }
        return buffer.ToPcm16(0.5f);
    }
}
