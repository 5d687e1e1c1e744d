using EboPaint.Engine.Audio;
using EboPaint.Engine.Core;
using EboPaint.Foundation.Isolation;

namespace EboPaint.State.Sound;

/// <summary>
/// Plays the app's short sounds and its background music, each group gated by its switch in the
/// preference store: the click switch for button and card clicks, the effect switch for every other
/// short sound, the music switch for the music. The first manager to enter a running tree takes the
/// static slot and keeps it until it is destroyed; later ones stay silent. Clips and music are
/// synthesised once per run in the background, so start-up never waits for them: the clips load onto
/// the device as soon as they are ready (a sound asked for before that waits for them once), and the
/// music starts when it is ready if it was asked for meanwhile. Without an audio device everything is
/// silent and nothing fails.
/// </summary>
public sealed class SoundManager : Node
{
    private const float EffectVolume = 0.8f;
    private const float MusicVolume = 0.35f;

    private static readonly Lazy<Task<Dictionary<SoundClip, short[]>>> ClipSamples =
        new(() => Task.Run(() => Enum.GetValues<SoundClip>().ToDictionary(c => c, ClipSynthesizer.Synthesize)));

    private static readonly Lazy<Task<short[]>> MusicSamples = new(() => Task.Run(MusicSynthesizer.Synthesize));

    private static readonly Isolated<SoundManager?> Instance = new(() => null);

    private readonly IAudioDevice? _explicitDevice;
    private readonly Dictionary<SoundClip, IAudioClip> _clips = new();

    /// <summary>Where the short clips play, several at once if need be; the music stream is loaded from it too.</summary>
    private IAudioDevice? effectAudioSource;

    /// <summary>The looping music, loaded the first time it is asked for.</summary>
    private IMusic? backgroundMusic;

    private bool _musicWanted;
    private bool _clipsLoaded;

    /// <param name="device">The audio output; the host's when omitted.</param>
    public SoundManager(IAudioDevice? device = null) : base(nameof(SoundManager))
    {
        _explicitDevice = device;
    }

    /// <summary>The manager in charge, or null when none is running.</summary>
    public static SoundManager? instance => Instance.Value;

    /// <summary>True while the background music plays, or waits for its synthesis to finish to play.</summary>
    public bool MusicPlaying => _musicWanted;

    /// <summary>Raised for every clip actually played (after its switch allowed it).</summary>
    public event Action<SoundClip>? ClipPlayed;

    protected override void OnEnterTree()
    {
        if (Instance.Value is not null && !ReferenceEquals(Instance.Value, this)) return;
        Instance.Value = this;
        if (effectAudioSource is not null) return;
        effectAudioSource = _explicitDevice ?? Host?.Audio;
        if (effectAudioSource is null) return;
        _ = ClipSamples.Value;
        _ = MusicSamples.Value;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Instance.Value, this)) return;
        if (!_clipsLoaded && ClipSamples.Value.IsCompleted) LoadClips();
        if (_musicWanted && backgroundMusic is not { IsPlaying: true } && MusicSamples.Value.IsCompleted) StartMusicNow();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance.Value, this)) return;
        Instance.Value = null;
        backgroundMusic?.Stop();
        backgroundMusic?.Dispose();
        backgroundMusic = null;
        foreach (var clip in _clips.Values) clip.Dispose();
        _clips.Clear();
    }

    /// <summary>Puts the synthesised clips on the device, waiting for the synthesis if it is still running.</summary>
    private void LoadClips()
    {
        if (_clipsLoaded || effectAudioSource is null) return;
        _clipsLoaded = true;
        try
        {
            foreach (var (clip, samples) in ClipSamples.Value.GetAwaiter().GetResult())
                _clips[clip] = effectAudioSource.LoadClip(samples, PcmBuffer.SampleRate, 1);
        }
        catch (Exception e)
        {
            EngineLog.Error("loading the sound clips failed; the app stays silent", e);
            foreach (var loaded in _clips.Values) loaded.Dispose();
            _clips.Clear();
        }
    }

    public static void PlayButtonClicked() => PlayIf(SettingsSwitches.ClickSoundEnable(), SoundClip.buttonClick);
    public static void PlayCardClicked() => PlayIf(SettingsSwitches.ClickSoundEnable(), SoundClip.cardClick);
    public static void PlayActionSuccess() => PlayEffect(SoundClip.actionSuccess);
    public static void PlayActionFailed() => PlayEffect(SoundClip.actionFailed);
    public static void PlaySwitchColor() => PlayEffect(SoundClip.switchColor);
    public static void PlayCardPickup() => PlayEffect(SoundClip.cardPickup);
    public static void PlayCardReturn() => PlayEffect(SoundClip.cardReturn);
    public static void PlayUISpawn() => PlayEffect(SoundClip.uiSpawn);
    public static void PlayWaningAlert() => PlayEffect(SoundClip.warningAlert);
    public static void PlayCompletedColor() => PlayEffect(SoundClip.completedColor);
    public static void PlayWinGame() => PlayEffect(SoundClip.winGame);
    public static void PlayHintRegion() => PlayEffect(SoundClip.hintRegion);
    public static void PlayFillRegion() => PlayEffect(SoundClip.fillRegion);
    public static void PlayGamePlayWarningAlert() => PlayEffect(SoundClip.gamePlayWarningAlert);

    /// <summary>Starts the looping music when its switch is on.</summary>
    public static void PlayBackgroundMusic()
    {
        if (Instance.Value is null || !SettingsSwitches.BackgroundMusicEnable()) return;
        Instance.Value._musicWanted = true;
        if (MusicSamples.Value.IsCompleted) Instance.Value.StartMusicNow();
    }

    /// <summary>Stops the music whatever the switch says.</summary>
    public static void StopBackgroundMusic()
    {
        if (Instance.Value is null) return;
        Instance.Value._musicWanted = false;
        Instance.Value.backgroundMusic?.Stop();
    }

    private static void PlayEffect(SoundClip clip) => PlayIf(SettingsSwitches.EffectSoundEnable(), clip);

    private static void PlayIf(bool enabled, SoundClip clip)
    {
        if (!enabled || Instance.Value is not { } manager) return;
        manager.LoadClips();
        if (manager.effectAudioSource is { } device && manager._clips.TryGetValue(clip, out var loaded))
        {
            try
            {
                device.Play(loaded, EffectVolume);
            }
            catch (Exception e)
            {
                EngineLog.Error($"playing {clip} failed", e);
            }
        }
        manager.ClipPlayed?.Invoke(clip);
    }

    private void StartMusicNow()
    {
        if (effectAudioSource is null) return;
        try
        {
            if (backgroundMusic is null)
            {
                var samples = MusicSamples.Value;
                if (!samples.IsCompletedSuccessfully)
                {
                    // A failed synthesis leaves the app without music; stop asking for it every frame.
                    _musicWanted = false;
                    return;
                }
                backgroundMusic = effectAudioSource.LoadMusic(samples.Result, PcmBuffer.SampleRate, 1);
                backgroundMusic.Volume = MusicVolume;
            }
            if (!backgroundMusic.IsPlaying) backgroundMusic.Play();
        }
        catch (Exception e)
        {
            EngineLog.Error("starting the background music failed", e);
            _musicWanted = false;
        }
    }
}
