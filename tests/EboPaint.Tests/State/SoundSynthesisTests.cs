/*
 * Checks the generated sample data of the clips and of the background music as numbers, without an
 * audio device. Each clip must have a sensible length and loudness, begin and end near zero and
 * contain no sudden step; the music must also join its own end to its start smoothly. The two
 * private helpers hold the edge and step limits.
 */
using EboPaint.State.Sound;

namespace EboPaint.Tests.State;

public class SoundSynthesisTests
{
    /// <summary>
    /// Built from the enum, so a new clip is covered by the theory without a change here.
    /// </summary>
    public static TheoryData<SoundClip> AllClips()
    {
        var data = new TheoryData<SoundClip>();
        foreach (var clip in Enum.GetValues<SoundClip>()) data.Add(clip);
        return data;
    }

    [Fact]
    public void There_are_fourteen_clips() => Assert.Equal(14, Enum.GetValues<SoundClip>().Length);

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_is_short_audible_bounded_and_starts_and_ends_at_silence(SoundClip clip)
    {
        short[] pcm = ClipSynthesizer.Synthesize(clip);
        float seconds = pcm.Length / (float)PcmBuffer.SampleRate;

        Assert.InRange(seconds, 0.05f, 2f);
        // The cast to int comes first because Math.Abs on a short throws for -32768. The peak has
        // to lie between 8191 and 26213, which rules out both near silence and full scale.
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 4, (int)(short.MaxValue * 0.8f));
        AssertSilentEdges(pcm);
        AssertNoJumps(pcm);
    }

    [Fact]
    public void Music_loops_without_a_seam()
    {
        short[] pcm = MusicSynthesizer.Synthesize();

        Assert.InRange(pcm.Length / (float)PcmBuffer.SampleRate, 10f, 60f);
        Assert.InRange(pcm.Max(s => Math.Abs((int)s)), short.MaxValue / 4, short.MaxValue * 6 / 10);
        AssertNoJumps(pcm);
        // The join from the last sample back to the first is no bigger a step than the music takes anyway.
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        // The limit is 1092, about a tenth of the 10922 that AssertNoJumps allows between
        // neighbours.
        Assert.True(seam < short.MaxValue / 30, $"seam step {seam}");
    }

    private static void AssertSilentEdges(short[] pcm)
    {
        // 200 out of 32767 is about 0.6 % of full scale, so the edges may be slightly off zero.
        const int quiet = 200;
        Assert.True(Math.Abs((int)pcm[0]) < quiet, $"first sample {pcm[0]}");
        Assert.True(Math.Abs((int)pcm[^1]) < quiet, $"last sample {pcm[^1]}");
    }

    // A click is a step between neighbouring samples far bigger than any tone below 5 kHz makes.
    private static void AssertNoJumps(short[] pcm)
    {
        // Subtracting two shorts gives an int, so even a step from one extreme to the other does
        // not overflow. A buffer of one sample has no step and passes.
        int worst = 0;
        for (int i = 1; i < pcm.Length; i++) worst = Math.Max(worst, Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(worst < short.MaxValue / 3, $"largest step {worst}");
    }
}
