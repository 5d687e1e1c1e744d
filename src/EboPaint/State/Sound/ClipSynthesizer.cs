/*
 * Renders each SoundClip to 16-bit samples by mixing a few enveloped sine notes into a one-shot
 * PcmBuffer. Synthesize picks the recipe: most go through N and Notes, while the win clip fills
 * its own buffer with loops and altered voices. Calls share no mutable state, which lets
 * SoundManager run them on a background task. That caller renders every enum value into one
 * dictionary, so an exception for one clip loses the whole set.
 */
namespace EboPaint.State.Sound;

/// <summary>
/// Synthesises the short sounds: soft bells, plucks and pops on notes of C major and its relatives, so
/// that sounds overlapping in play still sound consonant. Every clip starts and ends at silence.
/// </summary>
public static class ClipSynthesizer
{
    // MIDI note numbers of the pitches used below.
    private const int C4 = 60, E4 = 64, G4 = 67, C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83, C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96;

    /// <summary>16-bit mono samples at <see cref="PcmBuffer.SampleRate"/> for one clip.</summary>
    public static short[] Synthesize(SoundClip clip) => clip switch
    {
        SoundClip.cardClick => Notes(0.09f, 0.55f, N(0f, 0.08f, C7, Voice.Pluck, 1f)),
        SoundClip.cardPickup => Notes(0.22f, 0.6f, N(0f, 0.12f, G5, Voice.Soft, 0.8f, 2f), N(0.06f, 0.16f, C6, Voice.Bell, 1f, 0f)),
        SoundClip.cardReturn => Notes(0.22f, 0.55f, N(0f, 0.12f, C6, Voice.Soft, 0.8f, -2f), N(0.06f, 0.16f, G5, Voice.Soft, 0.9f, 0f)),
        SoundClip.buttonClick => Notes(0.07f, 0.5f, N(0f, 0.065f, A5, Voice.Soft, 1f, -5f)),
        SoundClip.uiSpawn => Notes(0.26f, 0.5f, N(0f, 0.12f, C5, Voice.Soft, 0.8f), N(0.05f, 0.12f, E5, Voice.Soft, 0.8f), N(0.10f, 0.16f, G5, Voice.Bell, 0.9f)),
        SoundClip.warningAlert => Notes(0.42f, 0.6f, N(0f, 0.18f, A5, Voice.Bell, 1f), N(0.2f, 0.22f, F5, Voice.Bell, 1f)),
        SoundClip.actionFailed => Notes(0.40f, 0.6f, N(0f, 0.18f, E4, Voice.Soft, 1f, -1f), N(0.15f, 0.25f, C4, Voice.Soft, 1f, -1f)),
        SoundClip.actionSuccess => Notes(0.45f, 0.6f, N(0f, 0.2f, C5, Voice.Bell, 0.8f), N(0.08f, 0.22f, E5, Voice.Bell, 0.8f), N(0.16f, 0.29f, G5, Voice.Bell, 1f)),
        SoundClip.hintRegion => Notes(0.36f, 0.5f, N(0f, 0.2f, E6, Voice.Bell, 0.8f), N(0.07f, 0.2f, B5, Voice.Bell, 0.6f), N(0.14f, 0.22f, G6, Voice.Bell, 0.9f)),
        SoundClip.fillRegion => Notes(0.24f, 0.55f, N(0f, 0.22f, G4, Voice.Soft, 1f, 7f), N(0.06f, 0.18f, D6, Voice.Bell, 0.35f)),
        SoundClip.completedColor => Notes(0.70f, 0.65f, N(0f, 0.3f, C5, Voice.Bell, 0.8f), N(0.09f, 0.3f, E5, Voice.Bell, 0.8f), N(0.18f, 0.3f, G5, Voice.Bell, 0.85f), N(0.27f, 0.43f, C6, Voice.Bell, 1f)),
        SoundClip.winGame => WinFanfare(),
        SoundClip.gamePlayWarningAlert => Notes(0.40f, 0.55f, N(0f, 0.16f, D5, Voice.Soft, 1f), N(0.2f, 0.18f, D5, Voice.Soft, 1f)),
        SoundClip.switchColor => Notes(0.16f, 0.5f, N(0f, 0.08f, D6, Voice.Pluck, 0.9f), N(0.05f, 0.11f, A6, Voice.Pluck, 1f)),
        _ => throw new ArgumentOutOfRangeException(nameof(clip)),
    };

    private static short[] WinFanfare()
    {
        // The chord ends at 0.48 + 1.1 = 1.58 s, just inside the buffer; samples past its end are
        // dropped, so longer notes need a longer buffer.
        var buffer = new PcmBuffer(1.6f);
        int[] rise = [C5, E5, G5, C6];
        // Starts are 0.11 s apart, so the last bell sounds from 0.33 to 0.63 s and overlaps the
        // chord that enters at 0.48 s.
        for (int i = 0; i < rise.Length; i++)
            buffer.AddNote(i * 0.11f, 0.3f, PcmBuffer.Midi(rise[i]), Voice.Bell, 0.8f);
        // Decay 2.2 leaves about 9% of the level after 1.1 s, where the bell's own 5 would leave
        // 0.4%; the longer release then fades that remainder to silence.
        foreach (int note in new[] { C5, E5, G5, C6, E6 })
            buffer.AddNote(0.48f, 1.1f, PcmBuffer.Midi(note), Voice.Bell with { Decay = 2.2f, Release = 0.4f }, 0.5f);
        buffer.AddNote(0.48f, 1.1f, PcmBuffer.Midi(C4), Voice.Soft with { Decay = 1.6f, Release = 0.4f }, 0.6f);
        buffer.AddNote(0.62f, 0.5f, PcmBuffer.Midi(A6), Voice.Bell, 0.25f);
        return buffer.ToPcm16(0.7f);
    }

    private readonly record struct Note(float Start, float Duration, int Pitch, Voice Voice, float Gain, float Glide);

    /// <summary>
    /// Glide is in semitones, reached at the note's end: fillRegion's G4 (67) with 7 slides up to
    /// 74, which is D5.
    /// </summary>
    private static Note N(float start, float duration, int pitch, Voice voice, float gain, float glide = 0f) =>
        new(start, duration, pitch, voice, gain, glide);

    /// <summary>
    /// Gains only balance notes against each other, because ToPcm16 rescales the finished mix to
    /// peak.
    /// </summary>
    private static short[] Notes(float seconds, float peak, params Note[] notes)
    {
        var buffer = new PcmBuffer(seconds);
        foreach (var n in notes) buffer.AddNote(n.Start, n.Duration, PcmBuffer.Midi(n.Pitch), n.Voice, n.Gain, n.Glide);
        return buffer.ToPcm16(peak);
    }
}
