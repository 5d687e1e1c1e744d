/*
 * Builds and runs the settings panel. Open finds or creates the single panel on the popup layer
 * and calls Show, which re-reads the stored switches and name before scaling the card in. Clicks
 * land in the On... handlers, which write the setting first and then update the widgets. The name
 * prompt lies over the card behind its own touch blocker and has its own shown state, which Hide
 * and the Escape key check before acting on the panel. Cleaning files and opening the store page
 * run as routines on this node.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Input;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.State.Settings;

/// <summary>
/// The settings panel: the greeting with the display-name editor, the three sound switches, and the
/// actions that clean downloaded artwork files, share the app, rate it and show the privacy choice.
/// On the desktop, sharing puts the invitation on the clipboard and rating opens the store page in
/// the browser. <see cref="Open"/> shows the panel on the popup layer over a dimmed screen; a tap on
/// the dimming or the × closes it.
/// </summary>
public sealed class SettingsController : UINode
{
    public const string Title = "Settings";
    public const string GuestGreeting = "Hello, Guest";
    public const string GreetingPrefix = "Hello, ";

    /// <summary>Preference key of the player's display name, shared with multiplayer.</summary>
    public const string FULL_NAME_KEY = "FullName";

    public const string EmptyNameMessage = "Please input your display name!";
    public const string CleanCompletedMessage = "CLEAN COMPLETED!!!";
    /// <summary>
    /// Ends in a line break because OnButtonShareGameClicked appends the store page address
    /// directly after it.
    /// </summary>
    public const string ShareMessage = "Discover Ebo Color with a new multiplayer feature! Collaborate with friends to create beautiful artworks together. It's fun, relaxing, and perfect for artistic bonding. Try it now!\r\n ";
    public const string ShareCopiedMessage = "Invitation copied to the clipboard!\nPaste it anywhere to share the app.";
    public const string ShareFailedMessage = "Oops... the clipboard is not available\nplease try again...";

    public const string ClickSoundText = "Button sounds";
    public const string EffectSoundText = "Sound effects";
    public const string MusicText = "Background music";
    public const string CleanText = "Clean downloads";
    public const string ShareText = "Share the app";
    public const string RateText = "Rate us";
    public const string PrivacyText = "Privacy";

    /// <summary>Artworks cleaned between two frames.</summary>
    public const int CleanBatchSize = 50;

    private const float ToastSeconds = 2f;

    public readonly Image card;
    public readonly Label lbFullName;
    public readonly Button buttonEditFullName;
    public readonly SettingsSwitchRow rowClickSound;
    public readonly SettingsSwitchRow rowEffectSound;
    public readonly SettingsSwitchRow rowBackgroundMusic;
    public readonly Button buttonCleanResources;
    public readonly Button buttonShareGame;
    public readonly Button buttonRateUs;
    public readonly Button buttonPrivacy;
    public readonly Button buttonClose;
    /// <summary>
    /// Keeps touches off the card while the name prompt is open. It is separate from the dimming
    /// that Show requests from the popup layer.
    /// </summary>
    public readonly TouchBlocker pnlBlockTouch;
    public readonly DisplayNamePrompt pnlPromptFullName;

    /// <summary>
    /// The star and the initial share the avatar circle; ShowAvatar makes sure that just one of
    /// them is visible.
    /// </summary>
    private readonly Icon imgGuest;
    private readonly Label lbInitial;
    private readonly CardPop _pop;
    /// <summary>
    /// Handle of the latest clean-up. It is not cleared when the routine ends, so IsCleaning tests
    /// IsRunning and not merely null.
    /// </summary>
    private RoutineHandle? _cleaning;

    /// <summary>
    /// Builds the whole tree and wires the clicks once, then leaves the panel inactive until Show.
    /// Vertical positions are offsets from the top of the 600-high card: greeting at 96, switch
    /// rows from 196, action buttons from 410. Moving one block means checking the offsets of the
    /// next.
    /// </summary>
    public SettingsController() : base("pnlSettings")
    {
        Fill();
        card = FitScale.Wrap(this, PopupStyle.Card("card", new Vector2(560, 600)));
        _pop = new CardPop(this, card);

        var title = card.AddChild(new Label(Title, Theme.FontHeading + 4, Theme.TextStrong, bold: true) { Name = "lbTitle", HorizontalAlignment = HorizontalAlignment.Left });
        title.Place(Vector2.Zero, new Vector2(36, 28), new Vector2(360, 48));
        buttonClose = card.AddChild(PopupStyle.CloseButton("buttonClose"));
        buttonClose.OnClick.AddListener(OnButtonCloseClicked);

        var greeting = card.AddChild(new Image("greeting") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        // A width of 488 on the 560-wide card leaves 36 at each side, which lines up with the
        // title's left edge.
        greeting.Place(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(488, 76));
        greeting.Pivot = new Vector2(0.5f, 0f);
        var avatar = greeting.AddChild(new Image("avatar") { Color = Theme.Accent, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        avatar.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(50, 50));
        avatar.Pivot = new Vector2(0, 0.5f);
        imgGuest = avatar.AddChild(new Icon(IconKind.Star, Theme.TextOnAccent, "imgGuest"));
        imgGuest.Fill(12, 12, 12, 12);
        lbInitial = avatar.AddChild(new Label("", Theme.FontBody + 2, Theme.TextOnAccent, bold: true) { Name = "lbInitial" });
        lbInitial.Fill();
        lbFullName = greeting.AddChild(new Label(GuestGreeting, Theme.FontBody, Theme.TextStrong, bold: true)
        {
            Name = "lbFullName",
            HorizontalAlignment = HorizontalAlignment.Left,
        });
        // The avatar and the pencil button each take 14 of margin plus 50 of width, ending at 64,
        // so insets of 80 keep the name 16 clear of both.
        lbFullName.Fill(80, 0, 80, 0);
        buttonEditFullName = greeting.AddChild(new Button("buttonEditFullName") { Color = Theme.Panel, CornerRadius = Theme.RadiusPill, ShadowBlur = 8, ShadowColor = Theme.ShadowColor.WithAlpha(0.12f), ShadowOffset = new Vector2(0, 2) });
        buttonEditFullName.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(50, 50));
        buttonEditFullName.Pivot = new Vector2(1, 0.5f);
        buttonEditFullName.AddChild(new Icon(IconKind.Pencil, Theme.Accent)).Fill(13, 13, 13, 13);
        buttonEditFullName.OnClick.AddListener(OnButtonEditFullNameClicked);

        rowClickSound = AddRow(new SettingsSwitchRow("rowClickSound", IconKind.Tap, ClickSoundText), 0, OnClickSoundEnableClicked);
        rowEffectSound = AddRow(new SettingsSwitchRow("rowEffectSound", IconKind.Speaker, EffectSoundText), 1, OnEffectSoundEnableClicked);
        rowBackgroundMusic = AddRow(new SettingsSwitchRow("rowBackgroundMusic", IconKind.Music, MusicText), 2, OnBackgroundMusicEnableClicked);

        buttonCleanResources = AddAction(PopupStyle.IconButton("buttonCleanResources", IconKind.Trash, Theme.Accent, CleanText, 238), 0, OnButtonCleanResourcesClicked);
        buttonShareGame = AddAction(PopupStyle.IconButton("buttonShareGame", IconKind.Share, Theme.Success, ShareText, 238), 1, OnButtonShareGameClicked);
        buttonRateUs = AddAction(PopupStyle.IconButton("buttonRateUs", IconKind.Star, Theme.Gold, RateText, 238), 2, OnButtonRateUsClicked);
        buttonPrivacy = AddAction(PopupStyle.IconButton("buttonPrivacy", IconKind.Shield, Theme.Hex(0x5B9BFF), PrivacyText, 238), 3, OnButtonPrivacyClicked);

        // Added after the card and before the prompt, so it sits between them: it covers the
        // card's buttons but leaves the prompt usable.
        pnlBlockTouch = AddChild(new TouchBlocker("pnlBlockTouch") { Color = Theme.Dim.WithAlpha(0.45f) });
        pnlBlockTouch.SetActive(false);
        pnlPromptFullName = FitScale.Wrap(this, new DisplayNamePrompt());
        pnlPromptFullName.buttonOk.OnClick.AddListener(OnButtonPromptFullNameOKClicked);
        pnlPromptFullName.buttonCancel.OnClick.AddListener(OnButtonPromptFullNameCancelClicked);
        // Submitting the text field takes the same path as the OK button, so both get the same
        // checks.
        pnlPromptFullName.txtFullName.OnSubmit.AddListener(_ => OnButtonPromptFullNameOKClicked());
        SetActive(false);
    }

    /// <summary>The panel <see cref="Open"/> shows on the popup layer; null until it was first opened.</summary>
    public static SettingsController? instance
    {
        get => Instance.Value;
        private set => Instance.Value = value;
    }

    private static readonly Isolated<SettingsController?> Instance = new(() => null);

    public Toggle imgClickSound => rowClickSound.Switch;
    public Toggle imgEffectSound => rowEffectSound.Switch;
    public Toggle imgBackgroundMusic => rowBackgroundMusic.Switch;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>True while the clean-up of downloaded files runs.</summary>
    public bool IsCleaning => _cleaning is { IsRunning: true };

    public static bool ClickSoundEnable() => SettingsSwitches.ClickSoundEnable();
    public static bool EffectSoundEnable() => SettingsSwitches.EffectSoundEnable();
    public static bool BackgroundMusicEnable() => SettingsSwitches.BackgroundMusicEnable();

    /// <summary>The stored display name; "" when none.</summary>
    public static string GetFullName() =>
        GlobalGameState.HasPreferences ? GlobalGameState.Preferences.GetString(FULL_NAME_KEY, "") : "";

    /// <summary>Shows the settings panel on the popup layer (creating it the first time); null without a layer.</summary>
    public static SettingsController? Open()
    {
        // Without a popup layer there is nowhere to put the panel, so nothing is created and the
        // caller must expect null.
        if (GlobalPopupController.keepInstance is not { } layer) return null;
        // The existing panel is reused between openings. A new one is made when there is none yet,
        // when the old one was destroyed, or when it no longer has a Host.
        if (instance is not { IsDestroyed: false } panel || panel.Host is null)
            instance = panel = layer.panelDialogs.AddChild(new SettingsController());
        panel.Show();
        return panel;
    }

    /// <summary>Closes the panel <see cref="Open"/> showed.</summary>
    public static void Close() => instance?.Hide();

    /// <summary>Refreshes the switches and the greeting, then scales the panel in over the dimmed screen.</summary>
    public void Show()
    {
        // Runs before the IsShown check, so calling Show on an open panel still refreshes its
        // values without replaying the animation, the dimming or the sound.
        OnPanelShown();
        if (IsShown) return;
        // The scale starts from zero only when the panel is fully hidden. If it is reopened while
        // still scaling out, it is still active and carries on from its current size instead of
        // jumping.
        if (!ActiveSelf) card.LocalScale = Vector2.Zero;
        IsShown = true;
        SetActive(true);
        _pop.In();
        // A tap on the dimming runs the same handler as the × button, so its IsShown check covers
        // both.
        GlobalPopupController.ShowBlockTouch(OnButtonCloseClicked);
        SoundManager.PlayCardPickup();
    }

    /// <summary>Scales the panel out and hides it, with any open name prompt.</summary>
    public void Hide()
    {
        if (!IsShown) return;
        // Cleared before the animation starts, so a second close request during the scale-out
        // returns early.
        IsShown = false;
        if (pnlPromptFullName.IsShown) ClosePrompt();
        // Deactivation waits for the end of the animation; doing it at once would hide the panel
        // before it could shrink.
        _pop.Out(() => SetActive(false));
        GlobalPopupController.CloseBlockTouch();
        SoundManager.PlayCardReturn();
    }

    /// <summary>Escape cancels the name prompt, or else closes the panel.</summary>
    protected override void Update()
    {
        // Comparing with true also covers a missing Host, where the expression is null and the
        // method returns.
        if (!IsShown || Host?.Input.IsKeyPressed(Key.Escape) != true) return;
        // The prompt is checked first, so one Escape press closes one layer: the prompt, then the
        // panel on the next press.
        if (pnlPromptFullName.IsShown) OnButtonPromptFullNameCancelClicked();
        else OnButtonCloseClicked();
    }

    public void OnButtonCloseClicked()
    {
        if (!IsShown) return;
        SoundManager.PlayButtonClicked();
        Hide();
    }

    // Sound switches.

    public void OnClickSoundEnableClicked()
    {
        SoundManager.PlayButtonClicked();
        // Toggle stores the change and returns the new state, so the switch shows what was saved
        // rather than flipping itself separately.
        imgClickSound.IsOn = SettingsSwitches.Toggle(Constant.SETTINGS_CLICK_SOUND);
    }

    public void OnEffectSoundEnableClicked()
    {
        SoundManager.PlayButtonClicked();
        imgEffectSound.IsOn = SettingsSwitches.Toggle(Constant.SETTINGS_EFFECT_SOUND);
    }

    public void OnBackgroundMusicEnableClicked()
    {
        bool on = SettingsSwitches.Toggle(Constant.SETTINGS_BACKGROUND_MUSIC);
        imgBackgroundMusic.IsOn = on;
        // Music is continuous, so changing the setting is not enough: playback has to be started
        // or stopped here as well.
        if (on) SoundManager.PlayBackgroundMusic();
        else SoundManager.StopBackgroundMusic();
    }

    // The display name.

    public void OnButtonEditFullNameClicked()
    {
        SoundManager.PlayButtonClicked();
        // The blocker goes up together with the prompt, and ClosePrompt takes it down; any other
        // way of closing the prompt would leave the card blocked.
        pnlBlockTouch.SetActive(true);
        pnlPromptFullName.Show(GetFullName());
    }

    public void OnButtonPromptFullNameOKClicked()
    {
        // The prompt stays active while it scales out, so a late click or submit can still arrive;
        // it is ignored to avoid saving twice.
        if (!pnlPromptFullName.IsShown) return;
        string typed = pnlPromptFullName.txtFullName.Text;
        // A name of only spaces counts as empty. The prompt stays open for another try and the
        // stored name is left as it was.
        if (string.IsNullOrWhiteSpace(typed))
        {
            GlobalPopupController.ShowToastDialog(EmptyNameMessage, ToastSeconds);
            SoundManager.PlayActionFailed();
            return;
        }
        // Outer spaces are dropped before storing: "  Ann " is saved as "Ann".
        GlobalGameState.Preferences.SetString(FULL_NAME_KEY, typed.Trim());
        ClosePrompt();
        SoundManager.PlayActionSuccess();
        lbFullName.Text = GreetingPrefix + typed;
        ShowAvatar(typed.Trim());
    }

    public void OnButtonPromptFullNameCancelClicked()
    {
        // Reached from the Cancel button and from Escape. The typed text is discarded, and the
        // next edit starts again from the stored name.
        if (!pnlPromptFullName.IsShown) return;
        SoundManager.PlayButtonClicked();
        ClosePrompt();
    }

    // Actions.

    public void OnButtonCleanResourcesClicked()
    {
        SoundManager.PlayButtonClicked();
        // A click during a running clean-up still makes its sound but starts no second routine.
        if (IsCleaning) return;
        _cleaning = StartRoutine(AsyncCleanResources());
    }

    public void OnButtonShareGameClicked()
    {
        SoundManager.PlayButtonClicked();
        string text = ShareMessage + Constant.STORE_PAGE_URL;
        // A missing Host gives null here, so it is reported as a failure just like a clipboard
        // that refused the text.
        if (Host?.Platform.SetClipboardText(text) == true)
        {
            GlobalPopupController.ShowToastDialog(ShareCopiedMessage, ToastSeconds);
        }
        else
        {
            GlobalPopupController.ShowToastDialog(ShareFailedMessage, ToastSeconds);
            SoundManager.PlayActionFailed();
        }
    }

    public void OnButtonRateUsClicked() => StartRoutine(AsyncRateUs());

    /// <summary>The privacy button: the consent form opens over the panel with the player's answer, which they may change.</summary>
    public void OnButtonPrivacyClicked()
    {
        SoundManager.PlayButtonClicked();
        // Until a handler has been set, the button does nothing beyond its click sound.
        PrivacyRequested?.Invoke();
    }

    /// <summary>What the privacy button opens; the services bridge sets it once it runs.</summary>
    public static Action? PrivacyRequested
    {
        get => Privacy.Value;
        set => Privacy.Value = value;
    }

    private static readonly Isolated<Action?> Privacy = new(() => null);

    /// <summary>
    /// Deletes the local files of each artwork in the user's list, spread over several frames so
    /// that a long list does not stall the screen. The list entries themselves are kept.
    /// </summary>
    private IEnumerator AsyncCleanResources()
    {
        yield return null;
        // The array is a snapshot, so changes to the list during the pauses cannot disturb the
        // loop. With no user data it is empty, and the completion toast follows directly.
        var arts = GlobalData.userArts?.dataList.ToArray() ?? [];
        for (int i = 0; i < arts.Length; i++)
        {
            int id = arts[i].itemID;
            DeleteIfPresent(GameData.GetRegionUrl(id));
            DeleteIfPresent(GameData.GetMeshUrl(id));
            DeleteIfPresent(GameData.GetRawUrl(id));
            // With 120 artworks the routine pauses after the 50th and the 100th, then handles the
            // last 20.
            if ((i + 1) % CleanBatchSize == 0) yield return null;
        }
        GlobalPopupController.ShowToastDialog(CleanCompletedMessage, ToastSeconds);
        SoundManager.PlayActionSuccess();
    }

    /// <summary>
    /// A file that is absent is passed over silently. An I/O or access error is logged and
    /// swallowed, so one locked file does not stop the rest; other exceptions still propagate.
    /// </summary>
    private static void DeleteIfPresent(string fileName)
    {
        string path = GlobalData.PathOf(fileName);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"could not delete {fileName}: {e.Message}");
        }
    }

    /// <summary>The desktop has no in-app review dialog: the store page opens in the browser instead.</summary>
    private IEnumerator AsyncRateUs()
    {
        yield return null;
        if (Host?.Platform.OpenUrl(Constant.STORE_PAGE_URL) != true)
            EngineLog.Warn("the store page could not be opened");
    }

    private void OnPanelShown()
    {
        // Set without notifying, because showing the stored values is not a change made by the
        // player.
        imgClickSound.SetIsOnWithoutNotify(ClickSoundEnable());
        imgEffectSound.SetIsOnWithoutNotify(EffectSoundEnable());
        imgBackgroundMusic.SetIsOnWithoutNotify(BackgroundMusicEnable());
        string name = GetFullName();
        lbFullName.Text = string.IsNullOrEmpty(name) ? GuestGreeting : GreetingPrefix + name;
        ShowAvatar(name);
    }

    /// <summary>The avatar shows the name's first letter, or a star for a guest.</summary>
    private void ShowAvatar(string name)
    {
        // Takes a whole text element rather than one char, so an emoji or a letter with a
        // combining accent is not cut in half: "ann" gives "A". An empty name gives "", which
        // brings the star back.
        string initial = name.Length > 0 ? name[..StringInfo.GetNextTextElementLength(name)].ToUpperInvariant() : "";
        lbInitial.Text = initial;
        imgGuest.SetActive(initial.Length == 0);
    }

    /// <summary>
    /// Lifts the blocker at once, so the card can be used again while the prompt is still
    /// shrinking. Saving the name is the caller's job.
    /// </summary>
    private void ClosePrompt()
    {
        pnlBlockTouch.SetActive(false);
        pnlPromptFullName.Hide();
    }

    private SettingsSwitchRow AddRow(SettingsSwitchRow row, int index, Action onClick)
    {
        card.AddChild(row);
        // Rows are 66 apart, so indexes 0, 1 and 2 land at 196, 262 and 328.
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, 196 + index * 66), SettingsSwitchRow.RowSize);
        row.Pivot = new Vector2(0.5f, 0f);
        row.OnClick.AddListener(onClick);
        // A divider belongs to the row below it and lies 3 above that row's top, at 259 and 325;
        // the first row has none.
        if (index > 0)
        {
            var divider = card.AddChild(new Image($"divider{index}") { Color = Theme.PanelLine, RaycastTarget = false });
            divider.Place(new Vector2(0.5f, 0f), new Vector2(0, 196 + index * 66 - 3), new Vector2(460, 1.5f));
            divider.Pivot = new Vector2(0.5f, 0f);
        }
        return row;
    }

    private Button AddAction(Button button, int index, Action onClick)
    {
        card.AddChild(button);
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0f);
        button.Pivot = new Vector2(0.5f, 0f);
        // Fills a grid of two columns: even indexes go left, odd ones right, and the integer
        // division index / 2 picks the line, so 0 and 1 sit at 410, 2 and 3 at 490. Buttons 238
        // wide centred at -125 and 125 leave a gap of 12 and span 488, the width of the greeting.
        button.AnchoredPosition = new Vector2(index % 2 == 0 ? -125 : 125, 410 + index / 2 * 80);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
