using System.Runtime.InteropServices;
using EboPaint.Engine.Audio;
using EboPaint.Engine.Raylib;

namespace EboPaint.Engine.Tests.Raylib;

public sealed class RaylibPlatformTests
{
    [Theory]
    [InlineData(1920, 1080, 527, 296, 92.5f)]   // a 24" full-HD monitor
    [InlineData(2560, 1600, 286, 179, 227.4f)]  // a 13" laptop panel
    [InlineData(1280, 800, 338, 211, 0f)]       // GLFW's invented 96 dpi when the display reports no size (Xvfb)
    [InlineData(1920, 1080, 0, 0, 0f)]          // no size reported
    [InlineData(1920, 1080, 16, 9, 0f)]         // broken monitor data: 3,000 dpi
    [InlineData(0, 0, 527, 296, 0f)]            // no monitor
    public void Density_comes_from_the_monitors_physical_size_and_is_zero_when_unknown(int px, int py, int mmX, int mmY, float expected)
    {
        Assert.Equal(expected, RaylibPlatform.DpiFromPhysicalSize(px, py, mmX, mmY), 1);
    }

    /// <summary>Without a sound device (as on build machines) the device is silent; with one, sound plays. Neither fails.</summary>
    [Fact]
    public void Audio_opens_a_device_or_falls_back_to_silence_and_every_call_succeeds()
    {
        using var audio = RaylibAudioDevice.Open();
        var samples = new short[4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.1) * 200);

        var clip = audio.LoadClip(samples, 44100, 1);
        Assert.Equal(0.1f, clip.DurationSeconds, 3);
        for (int i = 0; i < 10; i++) audio.Play(clip, 0.05f);
        using var music = audio.LoadMusic(samples, 22050, 2);
        music.Volume = 0.05f;
        music.Play();
        audio.Update();
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
        clip.Dispose();
        if (!audio.IsAvailable) Assert.IsType<SilentAudioDevice>(audio);
    }

    /// <summary>
    /// The real device path, on an ALSA sink that discards the sound: build machines have no sound card, so the
    /// test points ALSA's per-user configuration at a null device while the device opens.
    /// </summary>
    [AlsaFact]
    public void Audio_plays_overlapping_clips_and_looping_music_on_a_real_device()
    {
        var home = Directory.CreateTempSubdirectory("ebo-alsa-");
        File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\n");
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        IAudioDevice audio;
        try
        {
            setenv("HOME", home.FullName, 1);
            audio = RaylibAudioDevice.Open();
        }
        finally
        {
            if (oldHome != null) setenv("HOME", oldHome, 1);
            home.Delete(recursive: true);
        }

        using (audio)
        {
            Assert.True(audio.IsAvailable, "ALSA's null device did not open");
            var samples = new short[11025];
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.05) * 3000);
            using var clip = audio.LoadClip(samples, 44100, 1);
            for (int i = 0; i < 10; i++) audio.Play(clip, 0.5f);
            // A quarter-second tune that must still play after a second: it loops.
            using var music = audio.LoadMusic(samples, 44100, 1);
            music.Play();
            for (int frame = 0; frame < 60; frame++)
            {
                audio.Update();
                Thread.Sleep(16);
            }
            Assert.True(music.IsPlaying);
            music.Stop();
            Assert.False(music.IsPlaying);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>A fact that needs ALSA's library (which raylib's audio loads at run time); skipped where it is missing.</summary>
internal sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "ALSA is Linux's";
        else if (!NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "libasound.so.2 is not installed";
    }
}
