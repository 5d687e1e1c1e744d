/*
 * Offers one button per blocking dialog and reports in a status line what happened to it. Add
 * creates each button and files it under its caption. The two waiting demos run as routines,
 * because they must wait for the popup to appear and then for a delay, while the others open their
 * dialog directly. The callbacks handed to the error, update and blocker dialogs close them again
 * before they write the status.
 */
using System.Collections;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State.Popups;
using EboPaint.State.Settings;

namespace EboPaint.Gallery.Popups;

/// <summary>
/// The popup layer's blocking dialogs: the waiting popup (closing by itself, or turning into the error
/// panel), the error and update panels, the daily dialog, the dimming touch blocker and the settings panel. Each dialog's own
/// buttons close it, since the dimming stops every touch behind it.
/// </summary>
public sealed class DialogsSection : SectionCard
{
    public const float WaitingSeconds = 2.5f;

    private readonly WrapGrid _grid;
    private readonly Label _status;
    /// <summary>
    /// Keyed by caption, so captions must differ: a repeated one would replace the earlier button
    /// here, and an unknown one makes ButtonFor throw KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<string, Button> _buttons = new();

    public DialogsSection() : base("Dialogs", "Dialogs dim the screen and stop touches; their buttons close them again.", 0)
    {
        // The grid has to exist before the first Add, which puts its button into it.
        _grid = Body.AddChild(new WrapGrid(12, "Dialogs"));
        Add("Waiting popup", ButtonLook.Primary, () => StartRoutine(AsyncWaitThenClose()));
        Add("Waiting, then error", ButtonLook.Primary, () => StartRoutine(AsyncWaitThenFail()));
        Add("Error panel", ButtonLook.Danger, ShowError);
        Add("Update panel", ButtonLook.Gold, ShowUpdate);
        Add("Daily dialog", ButtonLook.Success, GlobalPopupController.ShowDailyDialog);
        Add("Touch blocker", ButtonLook.Secondary, () => GlobalPopupController.ShowBlockTouch(CloseBlocker));
        Add("Settings panel", ButtonLook.Secondary, () => SettingsController.Open());

        _status = Body.AddChild(new Label("Each button opens its dialog live.", State.Theme.FontCaption, State.Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        _status.AnchorMin = new System.Numerics.Vector2(0, 1);
        _status.AnchorMax = new System.Numerics.Vector2(1, 1);
        _status.Pivot = new System.Numerics.Vector2(0, 1);
        _status.SizeDelta = new System.Numerics.Vector2(0, 26);
    }

    public string Status => _status.Text;

    /// <summary>The button with the given text.</summary>
    public Button ButtonFor(string text) => _buttons[text];

    /// <summary>
    /// The extra 40 holds the 26 high status line at the bottom edge and 14 of space; a grid 116
    /// high gives a body of 156.
    /// </summary>
    protected override void OnLayout() => BodyHeight = _grid.Height + 40;

    private void Add(string text, ButtonLook look, Action onClick)
    {
        var button = _grid.AddChild(GalleryButton.Create(text, look, 236, 52));
        button.OnClick.AddListener(onClick);
        _buttons[text] = button;
    }

    private IEnumerator AsyncWaitThenClose()
    {
        bool shown = false;
        GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, () => shown = true);
        // The callback only sets the flag, and the routine resumes once it is set. The 2.5 seconds
        // therefore count from the moment the popup reports itself shown, not from the request.
        yield return new WaitUntil(() => shown);
        _status.Text = "The waiting popup is up; it closes by itself";
        yield return new WaitSeconds(WaitingSeconds);
        // The status changes in the close callback, so it speaks of a closed popup only once the
        // controller reports that.
        GlobalPopupController.CloseFullScreenPopup(() => _status.Text = "The waiting popup closed");
    }

    private IEnumerator AsyncWaitThenFail()
    {
        // Captured by this run's own callback, so a flag set in an earlier run cannot release this
        // wait.
        bool shown = false;
        GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, () => shown = true);
        yield return new WaitUntil(() => shown);
        yield return new WaitSeconds(WaitingSeconds);
        // Closing the popup and opening the error panel is a single controller call; the panel
        // then stays until the retry callback closes it.
        GlobalPopupController.CloseFullScreenPopupAndShowError(() =>
        {
            GlobalPopupController.CloseErrorDialog();
            _status.Text = "Retry was pressed";
        }, null, null);
    }

    private void ShowError() => GlobalPopupController.ShowErrorDialog(
        () => Closed("Retry was pressed"), ErrorMessage.ERROR_LOAD_GAME_DATA, null, () => Closed("Play offline was pressed"));

    /// <summary>
    /// The update panel shares its closing call with the error panel, which is why its callback can
    /// go through Closed as well.
    /// </summary>
    private void ShowUpdate() => GlobalPopupController.ShowForceUpdateDialog(
        () => Closed("Update was pressed"), "A new version of Ebo Paint is ready\nPlease update to keep painting", "UPDATE");

    /// <summary>
    /// Common end of the error and update callbacks: it closes the panel, then records which button
    /// was pressed.
    /// </summary>
    private void Closed(string what)
    {
        GlobalPopupController.CloseErrorDialog();
        _status.Text = what;
    }

    private void CloseBlocker()
    {
        GlobalPopupController.CloseBlockTouch();
        _status.Text = "A tap on the dimming closed the blocker";
    }
}
