namespace EboPaint.State.Sound;

/// <summary>One partial of a voice: a frequency ratio to the note, a level, and how much faster than the note it fades.</summary>
public readonly record struct Partial(float Ratio, float Level, float DecayFactor = 1f);

/// <summary>
/// The timbre and envelope of a synthesised note: a smooth attack, an exponential decay, a smooth
/// release at the end of the note, and a few sine partials. Smooth ramps at both ends keep every note
/// free of clicks.
/// </summary>
public sealed record Voice(float Attack, float Decay, float Release, Partial[] Partials, float VibratoDepth = 0f, float VibratoRate = 5f)
{
    /// <summary>A struck glass bell: inharmonic upper partials that die away quickly.</summary>
    public static readonly Voice Bell = new(0.004f, 5f, 0.05f,
        [new(1f, 1f), new(2.0f, 0.35f, 1.6f), new(3.01f, 0.12f, 2.5f), new(4.2f, 0.06f, 3.5f)]);

    /// <summary>A soft marimba-like pluck.</summary>
    public static readonly Voice Pluck = new(0.003f, 9f, 0.03f,
        [new(1f, 1f), new(4.0f, 0.18f, 3f), new(10f, 0.03f, 6f)]);

    /// <summary>A round, nearly pure tone for pops and blips.</summary>
    public static readonly Voice Soft = new(0.006f, 6f, 0.04f,
        [new(1f, 1f), new(2f, 0.12f, 1.5f)]);

    /// <summary>A warm, slowly swelling pad for chords under the music.</summary>
    public static readonly Voice Pad = new(0.9f, 0.15f, 0.9f,
        [new(1f, 1f), new(1.003f, 0.6f), new(2f, 0.22f), new(3f, 0.06f)], 0.0015f, 4.5f);

    /// <summary>A gentle sustained sine for the bass line.</summary>
    public static readonly Voice Bass = new(0.05f, 0.6f, 0.25f,
        [new(1f, 1f), new(2f, 0.25f, 1.2f)]);
}
