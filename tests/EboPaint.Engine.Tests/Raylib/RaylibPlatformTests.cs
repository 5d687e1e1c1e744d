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
}
