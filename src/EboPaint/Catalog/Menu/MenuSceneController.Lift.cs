/*
 * Takes a tapped card out of the grid, shows its information and the action sheet, and later
 * brings it home or passes it on to play. OnItemSelected records the choice and AsyncLift animates
 * a copy while the real card stays hidden in its place. Leaving goes through ReturnCard, which
 * stops the lift at whatever step it has reached and lets AsyncReturnCard fly the copy back.
 * suspendClickAction and grid.acceptsKeys are switched at the lift and restored on the return, so
 * a new exit from either routine has to keep them paired. LiftTargets does the geometry for both
 * the animation and a resize. The panel's search and delete buttons are handled here too.
 */
using System.Collections;
using System.Net;
using System.Numerics;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Catalog.Cards;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;
using EboPaint.Widgets.Pictures;

namespace EboPaint.Catalog.Menu;

public sealed partial class MenuSceneController
{
    public const float BackdropAlpha = 0.75f;
    /// <summary>
    /// Begins with a slash, so SearchUrl trims a trailing one from the base address before joining
    /// them.
    /// </summary>
    public const string SearchPathAndQuery = "/search?q=";

    /// <summary>
    /// In canvas units, like the sizes LiftTargets works with.
    /// </summary>
    private const float LiftMargin = 40f;

    /// <summary>Tweens of the lift, killed together when the card goes back mid-way.</summary>
    private static readonly object LiftTweens = new();

    /// <summary>
    /// Kept so that ReturnCard can stop a lift part-way, before it goes on to open the action
    /// sheet.
    /// </summary>
    private RoutineHandle? _lift;
    /// <summary>
    /// True from the start of the return animation until its last step; a further cancel in that
    /// time does nothing.
    /// </summary>
    private bool _returning;

    public ArtworkCard? selectedCard { get; private set; }
    public LiftedCard? cloneSelectedCard { get; private set; }

    /// <summary>Chosen from the action sheet before the multiplayer flow takes over: a session everyone can join.</summary>
    public bool unlockedSession { get; private set; }

    /// <summary>A card was tapped: it is scrolled fully into view, then lifted out with its information and the action sheet.</summary>
    public void OnItemSelected(int itemIndex, UINode view)
    {
        // suspendClickAction is set once a lift begins, so a second card can't be picked while one
        // is out.
        if (suspendClickAction || view is not ArtworkCard card || card.gameData is not { } game) return;
        SoundManager.PlayCardClicked();
        if (!GlobalGameState.ONLINE_MODE && !game.downloaded)
        {
            SoundManager.PlayActionFailed();
            GlobalPopupController.ShowToastDialog(ErrorMessage.Error_ITEM_NOT_DOWNLOADED_YET, ToastSeconds);
            return;
        }
        // Play, delete and the multiplayer flow read the choice from GlobalData, because
        // selectedCard is cleared before or while they take over.
        GlobalData.selectedCategoryIndex = selectedCategoryIndex;
        GlobalData.selectedGameItemIndex = itemIndex;
        GlobalData.selectedGameData = game;
        selectedCard = card;
        // The lift waits for the grid's callback because the copy is placed from the card's screen
        // rectangle, which scrolling changes.
        grid.VisibleItemInClientSize(card, () => _lift = StartRoutine(AsyncLift()));
    }

    private IEnumerator AsyncLift()
    {
        // Checked again since the scroll came in between: a card destroyed meanwhile ends the
        // routine here, before clicks are suspended or anything is hidden.
        if (selectedCard is not { IsDestroyed: false } card || Host is not { } host || card.gameData is not { } game) yield break;
        // A multiplayer session opens its own detail instead of being lifted; leaving before the
        // next step keeps clicks and keys as they were.
        if (game.itemKind == GameData.ITEM_KIND_MPLAYER)
        {
            _multiplayer.ShowSessionDetail(game);
            yield break;
        }
        suspendClickAction = true;
        grid.acceptsKeys = false;
        // Screen pixels per canvas unit, floored so the divisions below can't hit zero. At a
        // factor of 2, a card 400 pixels wide gets a copy 200 units wide.
        float unit = MathF.Max(0.01f, ui.canvas.ScaleFactor);
        var rect = card.ScreenRect;
        var copy = ui.pnlHighlightx3.AddChild(new LiftedCard(card));
        copy.Place(Vector2.Zero, rect.Center / unit, rect.Size / unit);
        copy.Pivot = new Vector2(0.5f);
        ui.pnlCardInfo.SetAsLastSibling();
        cloneSelectedCard = copy;
        // Hidden rather than removed: the return flight later reads its rectangle to find the way
        // home.
        card.Hide();
        SoundManager.PlayCardPickup();
        yield return Animate(host.Tweens.Float(1f, 1.1f, 0.5f, s => copy.LocalScale = new Vector2(s), Ease.InBack).SetOwner(copy).SetId(LiftTweens));

        ShowBackdrop(host);
        // Measured from the unscaled size, so the target scale is absolute and not on top of the
        // 1.1 reached by the pickup.
        var target = LiftTargets(copy.SizeDelta);
        // Asks for the picture at its final pixel size: 200 units at a target scale of 1.5 and a
        // factor of 2 makes 600 pixels.
        copy.LoadSharp(new PictureSize((int)(copy.SizeDelta.X * target.CopyScale * unit), (int)(copy.SizeDelta.Y * target.CopyScale * unit),
            ArtworkCard.CornerRadius * unit));
        var from = copy.AnchoredPosition;
        float fromScale = copy.LocalScale.X;
        // Runs beside the move below for the same 0.3 s; only the move is waited for, so the two
        // durations should stay equal.
        host.Tweens.Float(fromScale, target.CopyScale, 0.3f, s => copy.LocalScale = new Vector2(s), Ease.OutCubic).SetOwner(copy).SetId(LiftTweens);
        yield return Animate(host.Tweens.Vector(from, target.CopyCenter, 0.3f, p => copy.AnchoredPosition = p, Ease.OutCubic).SetOwner(copy).SetId(LiftTweens));

        var panel = ui.pnlCardInfo;
        panel.Show(game, CardMarks.HardColors);
        panel.SetActive(true);
        // The panel starts at the copy's centre at 80% of its size, then grows while it slides out
        // to its own place.
        panel.Place(Vector2.Zero, target.CopyCenter, panel.SizeDelta);
        panel.Pivot = new Vector2(0.5f);
        panel.LocalScale = new Vector2(target.PanelScale * 0.8f);
        host.Tweens.Float(target.PanelScale * 0.8f, target.PanelScale, 0.2f, s => panel.LocalScale = new Vector2(s), Ease.OutCubic).SetOwner(panel).SetId(LiftTweens);
        yield return Animate(host.Tweens.Vector(target.CopyCenter, target.PanelCenter, 0.2f, p => panel.AnchoredPosition = p, Ease.OutCubic).SetOwner(panel).SetId(LiftTweens));

        ui.actionSheetController.CreateNewGameActionSheet();
        // The backdrop takes taps only from here on, once the sheet is up. Clearing the listeners
        // first keeps one tap from cancelling twice after repeated lifts.
        ui.backdrop.OnClick.RemoveAllListeners();
        ui.backdrop.OnClick.AddListener(OnActionSheetCancel);
        ui.pnlHigilightBlockTouch.Interactable = true;
    }

    public void OnActionSheetItemSelected(int itemID, int itemIndex)
    {
        SoundManager.PlayButtonClicked();
        switch (itemID)
        {
            case ActionSheetController.CONTINUE_ITEM_ID:
            case ActionSheetController.REPLAY_ITEM_ID:
                // Both choices start the same way; only this flag tells a replay from a continue.
                // HandlePlayItem, handed to the popup, removes the copy without a return flight.
                GlobalData.requestReplay = itemID == ActionSheetController.REPLAY_ITEM_ID;
                GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, HandlePlayItem);
                break;
            case ActionSheetController.PLAY_WITH_PEOPLE_ID:
            case ActionSheetController.PLAY_WITH_FRIEND_ID:
                if (!GlobalGameState.ONLINE_MODE)
                {
                    SoundManager.PlayActionFailed();
                    GlobalPopupController.ShowToastDialog(ErrorMessage.Error_DAILY_NOT_WORK_OFFLINE, ToastSeconds);
                    // Returns with the sheet and the lifted card left up, so another choice can be
                    // made.
                    return;
                }
                unlockedSession = itemID == ActionSheetController.PLAY_WITH_PEOPLE_ID;
                ui.actionSheetController.CloseActionSheet();
                // The session opens only when the card is home. By then selectedCard is null,
                // hence the read from GlobalData.
                ReturnCard(() =>
                {
                    if (GlobalData.selectedGameData is { } game) _multiplayer.OpenSession(game, unlockedSession);
                });
                break;
        }
    }

    /// <summary>The sheet was cancelled (or the backdrop tapped): the lifted card goes back into the grid.</summary>
    public void OnActionSheetCancel() => ReturnCard(null);

    /// <summary>
    /// Runs then after the card is home, or at once when there is nothing to animate. A call made
    /// during a running return is dropped together with its then.
    /// </summary>
    private void ReturnCard(Action? then)
    {
        if (_returning) return;
        if (ui.actionSheetController.IsShown) ui.actionSheetController.CloseActionSheet();
        HideBackdrop();
        // Without a copy, a live card or a host no flight is possible, so the state is reset on
        // the spot.
        if (cloneSelectedCard is not { } copy || selectedCard is not { IsDestroyed: false } card || Host is not { } host)
        {
            selectedCard?.Show();
            cloneSelectedCard?.Destroy();
            cloneSelectedCard = null;
            ui.pnlCardInfo.SetActive(false);
            suspendClickAction = false;
            grid.acceptsKeys = true;
            then?.Invoke();
            return;
        }
        // The routine and its tweens end before the return starts, since the return's tweens carry
        // the same id and a later kill would take them too.
        _lift?.Stop();
        host.Tweens.Kill(LiftTweens);
        _returning = true;
        StartRoutine(AsyncReturnCard(host, copy, card, then));
    }

    private IEnumerator AsyncReturnCard(Engine.Hosting.EngineHost host, LiftedCard copy, ArtworkCard card, Action? then)
    {
        SoundManager.PlayCardReturn();
        var panel = ui.pnlCardInfo;
        // The panel is active only if the lift got that far; an earlier cancel goes straight to
        // the flight home.
        if (panel.ActiveSelf)
        {
            host.Tweens.Vector(panel.AnchoredPosition, copy.AnchoredPosition, 0.2f, p => panel.AnchoredPosition = p, Ease.InCubic).SetOwner(panel).SetId(LiftTweens);
            host.Tweens.Float(panel.LocalScale.X, panel.LocalScale.X * 0.8f, 0.2f, s => panel.LocalScale = new Vector2(s), Ease.InCubic).SetOwner(panel).SetId(LiftTweens);
            yield return Animate(host.Tweens.Vector(copy.AnchoredPosition, copy.AnchoredPosition + new Vector2(165, 0), 0.2f,
                p => copy.AnchoredPosition = p, Ease.OutCubic).SetOwner(copy).SetId(LiftTweens));
        }
        panel.SetActive(false);
        float unit = MathF.Max(0.01f, ui.canvas.ScaleFactor);
        // Measured now and not remembered from the lift, so a grid laid out anew in the meantime
        // still gets the copy back to the right spot.
        var home = card.ScreenRect.Center / unit;
        host.Tweens.Float(copy.LocalScale.X, 1f, 0.3f, s => copy.LocalScale = new Vector2(s), Ease.OutCubic).SetOwner(copy).SetId(LiftTweens);
        suspendClickAction = false;
        yield return Animate(host.Tweens.Vector(copy.AnchoredPosition, home, 0.3f, p => copy.AnchoredPosition = p, Ease.OutCubic).SetOwner(copy).SetId(LiftTweens));
        card.Show();
        selectedCard = null;
        copy.Destroy();
        // Clears the field only while it still holds this copy, so a different one stored there is
        // kept.
        if (ReferenceEquals(cloneSelectedCard, copy)) cloneSelectedCard = null;
        grid.acceptsKeys = true;
        _returning = false;
        // Last, so the continuation finds the return finished and keys accepted again.
        then?.Invoke();
    }

    private void ShowBackdrop(Engine.Hosting.EngineHost host)
    {
        var group = ui.pnlHigilightBlockTouch;
        group.SetActive(true);
        // Shown but deaf to taps while the card moves; AsyncLift turns it interactable at its end.
        group.Interactable = false;
        ui.backdrop.OnClick.RemoveAllListeners();
        host.Tweens.Float(group.Alpha, BackdropAlpha, 0.3f, a => group.Alpha = a, Ease.OutSine).SetOwner(group);
    }

    private void HideBackdrop()
    {
        var group = ui.pnlHigilightBlockTouch;
        if (!group.ActiveSelf) return;
        ui.backdrop.OnClick.RemoveAllListeners();
        group.Interactable = false;
        if (Host is not { } host)
        {
            group.SetActive(false);
            return;
        }
        host.Tweens.Float(group.Alpha, 0, 0.2f, a => group.Alpha = a, Ease.OutSine).SetOwner(group).OnComplete(() =>
        {
            // Deactivates only if the group is still transparent, so one that has been faded in
            // again stays up.
            if (group.Alpha <= 0.001f) group.SetActive(false);
        });
    }

    /// <summary>Where a lifted card and its information go: beside the sheet's column in a landscape window, above the sheet in a tall one.</summary>
    private (Vector2 CopyCenter, float CopyScale, Vector2 PanelCenter, float PanelScale) LiftTargets(Vector2 cardSize)
    {
        var m = ui.Metrics;
        var canvas = m.Canvas;
        var panelSize = new Vector2(CardInfoPanel.PanelWidth, CardInfoPanel.PanelHeight);
        float sheetHeight = SheetShownHeight();
        RectF cardArea;
        Vector2 panelCenter;
        float panelScale;
        if (m.Rail)
        {
            // The panel shares the sheet's column and the card gets the rest. With a canvas 1600
            // wide and a column of 400, columnLeft is 1160 and the card area is 1080 wide.
            float column = MenuSceneObjects.SheetWidth(m);
            float columnLeft = canvas.X - LiftMargin - column;
            float room = canvas.Y - sheetHeight - 2 * LiftMargin;
            // In a very low window room can fall below zero; the clamp then holds the scale at
            // 0.4.
            panelScale = Math.Clamp(MathF.Min(room / panelSize.Y, column / panelSize.X), 0.4f, 1.2f);
            panelCenter = new Vector2(columnLeft + column / 2, LiftMargin + room / 2);
            cardArea = new RectF(LiftMargin, LiftMargin, MathF.Max(1, columnLeft - 2 * LiftMargin), canvas.Y - 2 * LiftMargin);
        }
        else
        {
            float room = MathF.Max(1, canvas.Y - sheetHeight - 2 * LiftMargin);
            // The panel takes at most 42% of the width unless the 0.4 floor applies. On a canvas
            // 1000 wide that is 420, leaving 1000 - 420 - 60 = 520 for the card.
            panelScale = Math.Clamp(MathF.Min(canvas.X * 0.42f / panelSize.X, room / panelSize.Y), 0.4f, 1.1f);
            float panelWidth = panelSize.X * panelScale;
            panelCenter = new Vector2(canvas.X - LiftMargin / 2 - panelWidth / 2, LiftMargin + room / 2);
            cardArea = new RectF(LiftMargin / 2, LiftMargin, MathF.Max(1, canvas.X - panelWidth - 1.5f * LiftMargin), room);
        }
        // The tighter side decides: a 300 by 400 card in a 1080 by 720 area gets min(3.38, 1.69) =
        // 1.69.
        float scale = MathF.Min(cardArea.Width * 0.94f / MathF.Max(1, cardSize.X), cardArea.Height * 0.94f / MathF.Max(1, cardSize.Y));
        return (cardArea.Center, MathF.Max(0.2f, scale), panelCenter, panelScale);
    }

    /// <summary>The height the action sheet takes when shown, in canvas units (an estimate before it is first built).</summary>
    private float SheetShownHeight()
    {
        var sheet = ui.actionSheetController;
        float width = ui.Metrics.Rail ? MenuSceneObjects.SheetWidth(ui.Metrics) : MathF.Min(ui.Metrics.Canvas.X, sheet.maxWidth);
        float scale = width / ActionSheetController.DESIGN_WIDTH;
        // moveDistance is zero until the sheet has been built, so the first lift uses an estimate.
        int distance = sheet.moveDistance > 0 ? sheet.moveDistance : 96 + sheet.ACTION_SHEET_PADDING_TOP + 646;
        return (distance - 16) * scale;
    }

    /// <summary>A resize while a card is lifted moves the copy and its panel to their new places.</summary>
    private void LayOutLift()
    {
        // Does nothing before the panel is shown; from then on both jump to their new places
        // without a tween.
        if (cloneSelectedCard is not { } copy || !ui.pnlCardInfo.ActiveSelf) return;
        var target = LiftTargets(copy.SizeDelta);
        copy.AnchoredPosition = target.CopyCenter;
        copy.LocalScale = new Vector2(target.CopyScale);
        ui.pnlCardInfo.AnchoredPosition = target.PanelCenter;
        ui.pnlCardInfo.LocalScale = new Vector2(target.PanelScale);
    }

    // The information panel's buttons.

    /// <summary>Looks the artwork's title up on the web search site, the title URL-encoded.</summary>
    public void OnButtonSearchInfoClicked()
    {
        SoundManager.PlayButtonClicked();
        string url = SearchUrl(ui.pnlCardInfo.lbArticleTitle.Text);
        // Comparing with true also logs the case of no host, where the call yields null.
        if (Host?.Platform.OpenUrl(url) != true) LogInfo($"the search page {url} could not be opened");
    }

    /// <summary>
    /// "Red Fox" ends as /search?q=Red+Fox; a null title gives an empty query.
    /// </summary>
    public static string SearchUrl(string title) => Constant.WEB_SEARCH_URL.TrimEnd('/') + SearchPathAndQuery + WebUtility.UrlEncode(title ?? "");

    /// <summary>Deletes the selected artwork's three package files; the next play fetches them again.</summary>
    public void DeleteGameResource()
    {
        SoundManager.PlayButtonClicked();
        if (GlobalData.GetSelectedGameData() is not { } game) return;
        foreach (var name in new[] { game.GetRawUrl(), game.GetRegionUrl(), game.GetMeshUrl() })
        {
            string path = GlobalData.PathOf(name);
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A locked or protected file is logged and skipped, so the remaining ones are
                // still tried.
                EngineLog.Info($"menu: {name} could not be deleted: {e.Message}");
            }
        }
        // With the mark gone, OnItemSelected refuses this artwork while offline.
        game.downloaded = false;
        GlobalPopupController.ShowToastDialog(InfoMessage.Info_Delete_Resources_Completed, 1f);
    }

    /// <summary>
    /// Wraps one tween as a routine to wait on; tweens started just before it run alongside.
    /// </summary>
    private static IEnumerator Animate(Tween tween)
    {
        yield return tween;
    }
}
