/*
 * Plays each sound through the sound manager and shows whether it was really heard. The Clips
 * table drives the buttons, and a click writes a "silenced" text before asking for the sound. If
 * the manager then raises ClipPlayed, OnClipPlayed overwrites that text with the clip's name. The
 * subscription lasts while the section is in the tree: OnEnterTree takes it, and OnExitTree or
 * OnDestroy gives it up.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;
using EboPaint.State.Sound;

namespace EboPaint.Gallery.Popups;

/// <summary>
/// The sound manager live: one button per short sound and the background music, each gated by its switch
/// in the settings panel, with what was actually played read back.
/// </summary>
public sealed class SoundsSection : SectionCard
{
    /// <summary>
    /// Sets the order and captions of the buttons and also gives OnClipPlayed its names, so a clip
    /// the manager can report needs a row here.
    /// </summary>
    private static readonly (SoundClip Clip, string Name, Action Play)[] Clips =
    [
        (SoundClip.buttonClick, "Button click", SoundManager.PlayButtonClicked),
        (SoundClip.cardClick, "Card click", SoundManager.PlayCardClicked),
        (SoundClip.cardPickup, "Card pickup", SoundManager.PlayCardPickup),
        (SoundClip.cardReturn, "Card return", SoundManager.PlayCardReturn),
        (SoundClip.uiSpawn, "Panel appears", SoundManager.PlayUISpawn),
        (SoundClip.switchColor, "Switch colour", SoundManager.PlaySwitchColor),
        (SoundClip.hintRegion, "Hint", SoundManager.PlayHintRegion),
        (SoundClip.fillRegion, "Fill", SoundManager.PlayFillRegion),
        (SoundClip.completedColor, "Colour completed", SoundManager.PlayCompletedColor),
        (SoundClip.actionSuccess, "Success", SoundManager.PlayActionSuccess),
        (SoundClip.actionFailed, "Failure", SoundManager.PlayActionFailed),
        (SoundClip.warningAlert, "Warning", SoundManager.PlayWaningAlert),
        (SoundClip.gamePlayWarningAlert, "Game warning", SoundManager.PlayGamePlayWarningAlert),
        (SoundClip.winGame, "Artwork finished", SoundManager.PlayWinGame),
    ];

    private readonly WrapGrid _grid;
    private readonly Label _status;
    private readonly Dictionary<SoundClip, Button> _buttons = new();
    /// <summary>
    /// Remembers the very manager subscribed to, so that unsubscribing reaches the same object even
    /// if SoundManager.instance has changed since.
    /// </summary>
    private SoundManager? _listening;

    public SoundsSection() : base("Sounds", "Every sound of the app and the music; the switches of the settings panel silence them.", 0)
    {
        _grid = Body.AddChild(new WrapGrid(10, "Clips"));
        foreach (var (clip, name, play) in Clips)
        {
            var button = _grid.AddChild(GalleryButton.Create(name, ButtonLook.Secondary, 206, 44));
            button.OnClick.AddListener(() => Play(name, play));
            _buttons[clip] = button;
        }
        var music = _grid.AddChild(GalleryButton.Create("Play music", ButtonLook.Success, 206, 44));
        music.OnClick.AddListener(StartMusic);
        var stop = _grid.AddChild(GalleryButton.Create("Stop music", ButtonLook.Secondary, 206, 44));
        stop.OnClick.AddListener(() =>
        {
            SoundManager.StopBackgroundMusic();
            // The label is created further down in the constructor; this runs on a click, when the
            // field is already set.
            _status!.Text = "The music stopped";
        });

        _status = Body.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        _status.AnchorMin = new Vector2(0, 1);
        _status.AnchorMax = new Vector2(1, 1);
        _status.Pivot = new Vector2(0, 1);
        _status.SizeDelta = new Vector2(0, 26);
    }

    public string Status => _status.Text;

    public Button ButtonFor(SoundClip clip) => _buttons[clip];

    protected override void OnEnterTree()
    {
        _listening = SoundManager.instance;
        if (_listening is not null) _listening.ClipPlayed += OnClipPlayed;
        // A missing host counts as no audio device, since the comparison with true fails on null.
        _status.Text = Host?.Audio.IsAvailable == true
            ? "Press a sound to hear it."
            : "This machine has no audio device: the sounds play silently.";
    }

    protected override void OnExitTree() => StopListening();

    /// <summary>
    /// Leaving the tree may already have unsubscribed; the cleared field makes a second call do
    /// nothing.
    /// </summary>
    protected override void OnDestroy() => StopListening();

    /// <summary>
    /// Room for the 26 high status line plus 14 of space.
    /// </summary>
    protected override void OnLayout() => BodyHeight = _grid.Height + 40;

    private void Play(string name, Action play)
    {
        // Must come before play(): written afterwards, it would replace the "Played" text of a
        // sound reported during the call.
        _status.Text = $"{name}: silenced by its switch in the settings panel";
        play();
    }

    /// <summary>
    /// Reacts to every clip the manager reports, also those started outside this section, such as a
    /// navigation click. First throws if the clip has no row in Clips.
    /// </summary>
    private void OnClipPlayed(SoundClip clip) => _status.Text = $"Played \u201C{Clips.First(c => c.Clip == clip).Name}\u201D";

    private void StartMusic()
    {
        SoundManager.PlayBackgroundMusic();
        // Asks the manager after the start request whether music is playing, as the request alone
        // does not tell; without a manager the "switched off" text appears too.
        _status.Text = SoundManager.instance?.MusicPlaying == true
            ? "The music plays in a loop"
            : "The music is switched off in the settings panel";
    }

    private void StopListening()
    {
        if (_listening is not null) _listening.ClipPlayed -= OnClipPlayed;
        _listening = null;
    }
}
