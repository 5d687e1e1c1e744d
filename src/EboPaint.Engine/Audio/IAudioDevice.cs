namespace EboPaint.Engine.Audio;

/// <summary>
/// The sound output. When the machine has no audio device the backend hands out a silent device:
/// every call succeeds and nothing is heard.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }

    /// <summary>Loads a short clip from mono or stereo 16-bit PCM samples.</summary>
    IAudioClip LoadClip(short[] samples, int sampleRate, int channels);

    /// <summary>Plays a clip once; several plays of one or more clips may overlap.</summary>
    void Play(IAudioClip clip, float volume = 1f);

    /// <summary>A looping music stream from PCM samples.</summary>
    IMusic LoadMusic(short[] samples, int sampleRate, int channels);

    /// <summary>Feeds streaming buffers; the frame loop calls it once per frame.</summary>
    void Update();
}

public interface IAudioClip : IDisposable
{
    float DurationSeconds { get; }
}

public interface IMusic : IDisposable
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Play();
    void Stop();
}
