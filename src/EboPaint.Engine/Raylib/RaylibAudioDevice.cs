using System.Runtime.InteropServices;
using EboPaint.Engine.Audio;
using EboPaint.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. <see cref="Open"/> hands out a silent device instead when the machine
/// has no usable output, so callers never deal with a missing device.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int MusicBufferFrames = 4096;

    private readonly List<RaylibClip> clips = new();
    private readonly List<RaylibMusic> musics = new();
    private bool disposed;

    private RaylibAudioDevice() { }

    public bool IsAvailable => !disposed;

    /// <summary>The real device when one opens, else a silent one.</summary>
    public static IAudioDevice Open()
    {
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady())
            {
                // Music is fed once per frame; buffers of about 90 ms each ride out slow frames without gaps.
                RL.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
                return new RaylibAudioDevice();
            }
            EngineLog.Warn("no audio device: sound stays off");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Error("the audio library could not be loaded: sound stays off", e);
        }
        return new SilentAudioDevice();
    }

    public IAudioClip LoadClip(short[] samples, int sampleRate, int channels)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var clip = new RaylibClip(samples, sampleRate, channels);
        clips.Add(clip);
        return clip;
    }

    public void Play(IAudioClip clip, float volume = 1f)
    {
        if (disposed || volume <= 0f || clip is not RaylibClip c || !clips.Contains(c)) return;
        c.Play(Math.Clamp(volume, 0f, 1f));
    }

    public IMusic LoadMusic(short[] samples, int sampleRate, int channels)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var music = new RaylibMusic(samples, sampleRate, channels, m => musics.Remove(m));
        musics.Add(music);
        return music;
    }

    public void Update()
    {
        if (disposed) return;
        foreach (var music in musics) music.Feed();
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var music in musics.ToArray()) music.Dispose();
        foreach (var clip in clips) clip.Dispose();
        clips.Clear();
        disposed = true;
        RL.CloseAudioDevice();
    }

    private static Wave WaveOf(short* data, short[] samples, int sampleRate, int channels) => new()
    {
        SampleCount = (uint)(samples.Length / Math.Max(1, channels)),
        SampleRate = (uint)Math.Max(1, sampleRate),
        SampleSize = 16,
        Channels = (uint)Math.Clamp(channels, 1, 2),
        Data = data,
    };

    /// <summary>A sound and up to <see cref="MaxVoices"/> aliases of it, so one clip can sound several times at once.</summary>
    private sealed class RaylibClip : IAudioClip
    {
        private const int MaxVoices = 6;
        private readonly List<Sound> voices = new();
        private int next;

        public RaylibClip(short[] samples, int sampleRate, int channels)
        {
            DurationSeconds = SilentAudioDevice.Duration(samples, sampleRate, channels);
            if (samples.Length == 0) return;
            fixed (short* p = samples) voices.Add(RL.LoadSoundFromWave(WaveOf(p, samples, sampleRate, channels)));
        }

        public float DurationSeconds { get; }

        public void Play(float volume)
        {
            if (voices.Count == 0) return;
            var voice = FreeVoice();
            RL.SetSoundVolume(voice, volume);
            RL.PlaySound(voice);
        }

        public void Dispose()
        {
            for (int i = voices.Count - 1; i >= 1; i--) RL.UnloadSoundAlias(voices[i]);
            if (voices.Count > 0) RL.UnloadSound(voices[0]);
            voices.Clear();
        }

        /// <summary>A voice that is silent now; with all busy, a new alias, or at the cap the one started longest ago.</summary>
        private Sound FreeVoice()
        {
            foreach (var v in voices)
                if (!RL.IsSoundPlaying(v)) return v;
            if (voices.Count < MaxVoices)
            {
                voices.Add(RL.LoadSoundAlias(voices[0]));
                return voices[^1];
            }
            var oldest = voices[next];
            next = (next + 1) % voices.Count;
            RL.StopSound(oldest);
            return oldest;
        }
    }

    /// <summary>A looping stream over the samples, held as an in-memory WAV file that raylib decodes as it plays.</summary>
    private sealed class RaylibMusic : IMusic
    {
        private readonly Action<RaylibMusic> onDispose;
        private byte* wav;
        private Music music;
        private float volume = 1f;
        private bool loaded;

        public RaylibMusic(short[] samples, int sampleRate, int channels, Action<RaylibMusic> onDispose)
        {
            this.onDispose = onDispose;
            if (samples.Length == 0) return;
            var bytes = WavFile.Encode(samples, sampleRate, Math.Clamp(channels, 1, 2));
            // raylib reads the file from this memory for as long as the stream lives.
            wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(wav, bytes.Length));
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            music = RL.LoadMusicStreamFromMemory(type, wav, bytes.Length);
            loaded = RL.IsMusicValid(music);
            if (loaded) music.Looping = true;
        }

        public bool IsPlaying => loaded && RL.IsMusicStreamPlaying(music);

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0f, 1f);
                if (loaded) RL.SetMusicVolume(music, volume);
            }
        }

        public void Play()
        {
            if (!loaded || IsPlaying) return;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
        }

        public void Stop()
        {
            if (loaded) RL.StopMusicStream(music);
        }

        public void Feed()
        {
            if (IsPlaying) RL.UpdateMusicStream(music);
        }

        public void Dispose()
        {
            if (loaded) RL.UnloadMusicStream(music);
            loaded = false;
            if (wav != null) NativeMemory.Free(wav);
            wav = null;
            onDispose(this);
        }
    }
}
