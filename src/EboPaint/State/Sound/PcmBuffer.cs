namespace EboPaint.State.Sound;

/// <summary>
/// A mono sample buffer that notes are mixed into. A looping buffer wraps notes that run past its end
/// around to its start, so the loop joins without a seam.
/// </summary>
public sealed class PcmBuffer
{
    public const int SampleRate = 44100;

    /// <summary>Length of the fade applied to both ends of a one-shot clip.</summary>
    private const float EdgeFadeSeconds = 0.003f;

    private readonly float[] _samples;
    private readonly bool _loop;

    public PcmBuffer(float seconds, bool loop = false)
    {
        _samples = new float[Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate))];
        _loop = loop;
    }

    public int Length => _samples.Length;

    public float Seconds => _samples.Length / (float)SampleRate;

    /// <summary>Frequency in hertz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Mixes one note in: <paramref name="start"/> and <paramref name="duration"/> in seconds, the release
    /// inside the duration; <paramref name="glide"/> bends the pitch by that many semitones over the note.
    /// </summary>
    public void AddNote(float start, float duration, float frequency, Voice voice, float gain, float glide = 0f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        if (count <= 1) return;
        var phases = new double[voice.Partials.Length];
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = Envelope(voice, t, duration) * gain;
            if (env <= 0f) continue;
            double bend = glide == 0f ? 1.0 : Math.Pow(2.0, glide * (t / duration) / 12.0);
            double vibrato = voice.VibratoDepth == 0f ? 1.0 : 1.0 + voice.VibratoDepth * Math.Sin(2 * Math.PI * voice.VibratoRate * t);
            double f = frequency * bend * vibrato;
            float value = 0f;
            for (int p = 0; p < phases.Length; p++)
            {
                var partial = voice.Partials[p];
                phases[p] += 2 * Math.PI * f * partial.Ratio / SampleRate;
                float decay = MathF.Exp(-voice.Decay * (partial.DecayFactor - 1f) * t);
                value += partial.Level * decay * (float)Math.Sin(phases[p]);
            }
            int index = first + i;
            if (_loop) index %= _samples.Length;
            else if (index >= _samples.Length) break;
            _samples[index] += value * env;
        }
    }

    /// <summary>
    /// 16-bit samples scaled so the loudest point reaches <paramref name="peak"/> of full scale. One-shot
    /// clips get a short fade at both ends so they start and stop at silence.
    /// </summary>
    public short[] ToPcm16(float peak)
    {
        float max = 0f;
        foreach (float s in _samples) max = MathF.Max(max, MathF.Abs(s));
        float scale = max > 0f ? peak / max : 0f;
        int fade = _loop ? 0 : Math.Min(_samples.Length / 2, (int)(EdgeFadeSeconds * SampleRate));
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float edge = 1f;
            if (i < fade) edge = Smooth(i / (float)fade);
            else if (i >= pcm.Length - fade) edge = Smooth((pcm.Length - 1 - i) / (float)fade);
            pcm[i] = (short)Math.Clamp(MathF.Round(_samples[i] * scale * edge * short.MaxValue), short.MinValue + 1, short.MaxValue);
        }
        return pcm;
    }

    private static float Envelope(Voice voice, float t, float duration)
    {
        float attack = voice.Attack > 0f && t < voice.Attack ? Smooth(t / voice.Attack) : 1f;
        float remaining = duration - t;
        float release = voice.Release > 0f && remaining < voice.Release ? Smooth(MathF.Max(0f, remaining) / voice.Release) : 1f;
        return attack * release * MathF.Exp(-voice.Decay * t);
    }

    /// <summary>A raised-cosine ramp from 0 to 1: no corner at either end.</summary>
    private static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));
}
