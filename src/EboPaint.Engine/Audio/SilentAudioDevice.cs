namespace EboPaint.Engine.Audio;

/// <summary>
/// The sound output of machines without an audio device, and of tests: every call succeeds, nothing is heard.
/// It keeps count of what was played so tests can check which clips a feature plays.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<IAudioClip> played = new();

    public bool IsAvailable => false;

    /// <summary>Clips played so far, in order.</summary>
    public IReadOnlyList<IAudioClip> PlayedClips => played;

    public IAudioClip LoadClip(short[] samples, int sampleRate, int channels) => new SilentClip(Duration(samples, sampleRate, channels));

    public void Play(IAudioClip clip, float volume = 1f)
    {
        if (volume > 0f) played.Add(clip);
    }

    public IMusic LoadMusic(short[] samples, int sampleRate, int channels) => new SilentMusic();

    public void Update() { }

    public void Dispose() { }

    internal static float Duration(short[] samples, int sampleRate, int channels) =>
        sampleRate > 0 && channels > 0 ? samples.Length / (float)(sampleRate * channels) : 0f;

    private sealed class SilentClip(float duration) : IAudioClip
    {
        public float DurationSeconds => duration;
        public void Dispose() { }
    }

    /// <summary>Keeps the play state so callers that ask whether music runs get a truthful answer.</summary>
    private sealed class SilentMusic : IMusic
    {
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; } = 1f;
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
        public void Dispose() => IsPlaying = false;
    }
}
