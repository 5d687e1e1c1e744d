/*
 * Carries out the two counted boosters of the colouring scene, hint and fill-all, the picker that
 * selects a number from the picture, and the reward dialog and panel animations. A booster click
 * first passes RefuseBooster, then raises suspendLayout, and the routine it leads to lowers the
 * flag at its end; while the flag is up RefuseBooster turns further boosters away. A hold runs
 * from screen points through region-map codes to pieces, and the first number found is handed to
 * AsyncImmediatlySwitchToNumber. A booster with no count left opens the dialog, where requestBonus
 * remembers which count the ad's callback must raise.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Sound;
using Material = EboPaint.Engine.Rendering.Material;

namespace EboPaint.Game;

public sealed partial class SampleSVGTest
{
    public const string LookupActiveToast = "lookup function is active\nplease turn off lookup function...";
    public const string SelectColorFirstToast = "please select one color first\nthanks...";
    public const string WaitProgressToast = "please wait for the progress finished\nthanks...";
    public const string AdNotAvailableToast = "oops... ad not available\nplease try again later...";
    public const string NoTinyRegionToast = "oops... there is no tiny region surround here\nplease try again later...";
    public const string PickerEnabledToast = "Picker function enable";
    public const string PickerDisabledToast = "Picker function disable";
    public const string SwitchNumberToast = "Switch to new number: {0}";

    /// <summary>Screen pixels around the picker's point that it looks at.</summary>
    public const int LookupRadius = 12;

    public enum BonusKind { Hint, Fill }

    /// <summary>
    /// Written when the dialog opens and read in OnRewardBonusCompleted, because the ad's callback
    /// reports only success or failure and not which booster was asked for.
    /// </summary>
    public BonusKind requestBonus;

    /// <summary>The hint: brings an uncoloured piece of the selected number to the middle, zooms until its label shows, flashes it.</summary>
    public void OnButtonHintClicked()
    {
        SoundManager.PlayButtonClicked();
        // A null here means RefuseBooster has already answered the player with a toast or the
        // dialog, so nothing more is shown.
        if (RefuseBooster(ui.btnHint, ShowBonusHintDialog) is not { } manager) return;
        services.Analytics.AnalyticsUseBooster("use_hint");
        suspendLayout = true;
        // With no piece to point at, the flag is lowered here, since no flash routine will run to
        // do it, and the method leaves before the button's click and the stored amount.
        if (manager.visualRegions.Count == 0)
        {
            suspendLayout = false;
            return;
        }
        ui.btnHint.OnButtonClicked();
        GlobalGameState.SetHintAmount(ui.btnHint.amount);

        var target = manager.visualRegions[^1];
        // A label that already exists is kept, so a second hint on the same piece does not make
        // another.
        target.textItem ??= CreateHiddenLabel(target);
        int size = target.texturePiece.fontSize;
        // A piece with a small label size takes its goal from its font level, 0.05 inside that
        // level's camera size. With a larger size, or no level found, the goal is the present
        // camera size, and the comparison further down then starts no zoom.
        float goal = size < defaultVisibleFontSize && FontLevelOf(Math.Max(size, minFontSize)) is { } level
            ? level.TargetCameraSize - 0.05f : MainCamera.OrthographicSize;
        var labelPoint = target.textItem?.Position ?? target.svgItem.Center;
        var from = currentMap.Position;
        // The map moves and the camera stays. The sum comes down to camera position minus label
        // point: with the camera at (3, 1) and the label at (2, -4) the map goes to (1, 5), which
        // puts the label at (3, 1).
        var to = from + (MainCamera.Position - (from + labelPoint));
        Host!.Tweens.Vector(from, to, 0.1f, p => currentMap.Position = p).SetOwner(this)
            .OnComplete(() => StartRoutine(AsyncFlashRegion(target)));
        // The zoom only ever goes inward; a camera already closer than the goal is left where it
        // is.
        if (size < defaultVisibleFontSize && goal < MainCamera.OrthographicSize)
        {
            Host.Tweens.Float(MainCamera.OrthographicSize, goal, 0.1f, s =>
            {
                // The size must be set before OnCameraZoomIn, which reads it from the camera to
                // decide which levels to open.
                MainCamera.OrthographicSize = s;
                OnCameraZoomIn();
            }).SetOwner(this);
        }
    }

    /// <summary>A label made for the hint's target: in the highlight colour, left hidden until its level shows it.</summary>
    private Engine.Rendering.WorldLabel? CreateHiddenLabel(VisualRegion target)
    {
        var label = CreateText(target.texturePiece, textHighlightColor);
        if (label is not null) label.Visible = false;
        return label;
    }

    /// <summary>Opens the levels the camera has zoomed past (the hint's zoom animation calls it on every step).</summary>
    public void OnCameraZoomIn() => OpenLevelsAbove(MainCamera.OrthographicSize);

    /// <summary>Flashes a piece between the two flash colours, then restores it.</summary>
    public IEnumerator AsyncFlashRegion(VisualRegion targetRegion)
    {
        yield return new WaitSeconds(0.2f);
        var mesh = targetRegion.svgItem;
        mesh.SetInt(Material.ShowHint, 0);
        // Read before the first flash, because the loop overwrites the piece's colour and this is
        // the only copy of an uncoloured piece's own one.
        var color = mesh.MainColor;
        SoundManager.PlayHintRegion();
        for (int i = 0; i < ui.flashCount; i++)
        {
            mesh.MainColor = ui.blackColor;
            yield return new WaitSeconds(ui.flashDelay);
            mesh.MainColor = ui.whiteColor;
            yield return new WaitSeconds(ui.flashDelay);
        }
        // The piece may have been coloured during the waits above. It then takes the document's
        // colour, as the saved one would turn it back to its uncoloured look.
        mesh.MainColor = targetRegion.colored ? PieceColors.ParseOrBlack(targetRegion.texturePiece.color) : color;
        // The hint mark returns only if the piece is still uncoloured and its number is still the
        // selected one, since the selection can change while the routine waits.
        if (!targetRegion.colored && activeColorController?.regionManager?.Number == targetRegion.texturePiece.colorNumber)
            mesh.SetInt(Material.ShowHint, 1);
        suspendLayout = false;
    }

    /// <summary>The fill-all: colours every remaining piece of the selected number at once.</summary>
    public void OnButtonFillClicked()
    {
        SoundManager.PlayButtonClicked();
        if (RefuseBooster(ui.btnFill, ShowBonusFillDialog) is not { } manager) return;
        suspendLayout = true;
        ui.btnFill.OnButtonClicked();
        GlobalGameState.SetFillAmount(ui.btnFill.amount);
        services.Analytics.AnalyticsUseBooster("use_fill");
        StartRoutine(AsyncFillAllRegions(manager));
    }

    /// <summary>The refusals shared by hint and fill; the selected number when the booster may run.</summary>
    private VisualRegionManager? RefuseBooster(TopFunctionButtonController button, Action openDialog)
    {
        // The first check that applies decides the answer. An amount of zero is tested before the
        // button's progress, so an empty booster opens the dialog even if the button is not
        // clickable. The flag suspendLayout is only read here; the caller raises it.
        if (lookupActive) return Refuse(LookupActiveToast);
        if (activeColorController?.regionManager is not { } manager) return Refuse(SelectColorFirstToast);
        if (button.amount <= 0)
        {
            openDialog();
            return null;
        }
        if (!button.IsClickable()) return Refuse(WaitProgressToast);
        if (suspendLayout || gameFinished) return Refuse(ClickTooFastToast);
        return manager;
    }

    private static VisualRegionManager? Refuse(string toast)
    {
        ShowToast(toast, 2f);
        SoundManager.PlayWaningAlert();
        return null;
    }

    public IEnumerator AsyncFillAllRegions(VisualRegionManager regionManager)
    {
        yield return WaitOneFrame.Instance;
        // The loop runs over a copy, so a change to the list while pieces are being marked cannot
        // break the enumeration.
        foreach (var region in regionManager.visualRegions.ToArray())
            if (!region.colored) MarkColored(regionManager, region, pulse: false);
        SoundManager.PlayFillRegion();
        mplayerHandler.QueueFill(regionManager.Number);
        OnColorFinished();
        yield return new WaitSeconds(0.1f);
        suspendLayout = false;
    }

    /// <summary>Arms or disarms the picker; while armed the picture shows in grey and the next tap picks a number.</summary>
    public void OnButtonLookupClicked()
    {
        if (lookupActive) DisarmPicker();
        else
        {
            lookupActive = true;
            picture?.SetGreyscale(0f);
            ui.SetPickerArmed(true);
        }
        // The flag has been switched by now, so the toast names the new state.
        ShowToast(lookupActive ? PickerEnabledToast : PickerDisabledToast, 2f);
        SoundManager.PlayButtonClicked();
    }

    private void DisarmPicker()
    {
        lookupActive = false;
        picture?.SetGreyscale(1f);
        ui.SetPickerArmed(false);
    }

    /// <summary>A held finger picks the number of the smallest uncoloured piece under it.</summary>
    public void OnHold(Vector3 position)
    {
        if (gameFinished || regionMap is null) return;
        StartRoutine(AsyncShowLookup(Flat(position)));
    }

    public IEnumerator AsyncShowLookup(Vector2 screenPosition)
    {
        yield return WaitOneFrame.Instance;
        // Checked again after the wait, because finishing the artwork clears the map and may do so
        // within that frame.
        if (regionMap is null) yield break;
        var pieces = GetLookUpVisualRegion(GetScreenNeiboughPoints(screenPosition, LookupRadius));
        var numbers = new List<int>();
        foreach (var region in pieces)
            if (!region.colored && !numbers.Contains(region.texturePiece.colorNumber)) numbers.Add(region.texturePiece.colorNumber);
        if (numbers.Count == 0)
        {
            ShowToast(NoTinyRegionToast, 2f);
            ui.touchZoneController.SetTouchEnable(true);
            SoundManager.PlayActionFailed();
            yield break;
        }
        ui.hscrollViewController.StopScrolling();
        // The routine waits for the switch to end before touch is enabled again. The first number
        // belongs to the uncoloured piece with the smallest font size; among equal sizes the piece
        // nearest the finger wins, since the points arrive nearest first and the sort keeps that
        // order.
        yield return AsyncImmediatlySwitchToNumber(numbers[0]);
        ui.touchZoneController.SetTouchEnable(true);
        SoundManager.PlaySwitchColor();
    }

    /// <summary>The screen pixels within <paramref name="offset"/> of a point, the point itself first, nearest first.</summary>
    public List<(Vector2 Point, int Distance)> GetScreenNeiboughPoints(Vector2 screenPosition, int offset)
    {
        // Without a host the size is (0, 0), both upper bounds fall to -1 or less, and only the
        // centre point is returned.
        var (sw, sh) = Host?.Graphics.ScreenSize ?? (0, 0);
        int px = (int)MathF.Floor(screenPosition.X), py = (int)MathF.Floor(screenPosition.Y);
        var points = new List<(Vector2, int)> { (new Vector2(px, py), 0) };
        for (int i = Math.Max(px - offset, 0); i <= Math.Min(px + offset, sw - 1); i++)
            for (int j = Math.Max(py - offset, 0); j <= Math.Min(py + offset, sh - 1); j++)
            {
                int d = (i - px) * (i - px) + (j - py) * (j - py);
                // Distances stay squared, which avoids a root. With an offset of 12 the limit is
                // 144: a pixel 7 across and 9 down gives 130 and is kept, one 9 by 9 away gives
                // 162 and is dropped.
                if (d <= offset * offset) points.Add((new Vector2(i, j), d));
            }
        return points.OrderBy(p => p.Item2).ToList();
    }

    /// <summary>The pieces under the screen points, one per region-map code, smallest size class first.</summary>
    public List<VisualRegion> GetLookUpVisualRegion(List<(Vector2 Point, int Distance)> pointDistances)
    {
        var codes = new HashSet<int>();
        var found = new List<VisualRegion>();
        float w = originImageWidth, h = originImageHeight;
        foreach (var (point, _) in pointDistances)
        {
            var local = MainCamera.ScreenToWorld(point) - currentMap.Position;
            // Turns a point relative to the map's centre into an image pixel at 20 pixels per
            // world unit; w / 40 is half the width in units. For an image 1000 wide, local X 0
            // gives 25 * 20 = 500 and local X -25 gives 0.
            int u = (int)Math.Round((w / 40.0 + local.X) * 20.0, MidpointRounding.ToEven);
            int v = (int)Math.Round((h / 40.0 + local.Y) * 20.0, MidpointRounding.ToEven);
            if (u < 0 || v < 0 || u >= w || v >= h) continue;
            // The code map is read at half the image's resolution, so image pixels 500 and 501
            // both look up column 250.
            int code = CodeAt(u / 2, v / 2);
            if (codes.Contains(code)) continue;
            var region = visualRegions.FirstOrDefault(r => r.texturePiece.map == code);
            if (region is null) continue;
            codes.Add(code);
            found.Add(region);
        }
        return found.OrderBy(r => r.texturePiece.fontSize).ToList();
    }

    /// <summary>Moves the selection straight to <paramref name="number"/>'s card, centring it in the strip.</summary>
    public IEnumerator AsyncImmediatlySwitchToNumber(int number)
    {
        yield return WaitOneFrame.Instance;
        int i = visualRegionManagers.FindIndex(m => m.Number == number);
        if (i < 0 || activeColorController?.regionManager?.Number == number) yield break;
        // The old selection is dropped only after the checks above, so an unknown or already
        // selected number changes nothing. The index found among the managers is also used for the
        // strip, so cards and managers must keep the same order.
        DeselectActive();
        ui.hscrollViewController.ImmediatlySwitchItemAtIndex(i);
        if (ui.hscrollViewController.GetCardAtIndex(i) is not ColorNumberController card) yield break;
        activeColorController = card;
        card.SetSelected(true);
        if (card.regionManager is { } manager)
        {
            UpdateHighlightRegion(manager);
            MarkPieces(manager, true);
        }
        ShowToast(string.Format(CultureInfo.InvariantCulture, SwitchNumberToast, number), 2f);
    }

    // The booster dialog, offered when a booster's count is zero.

    public void ShowBonusHintDialog() => ShowBonusDialog(BonusKind.Hint);

    public void ShowBonusFillDialog() => ShowBonusDialog(BonusKind.Fill);

    private void ShowBonusDialog(BonusKind kind)
    {
        requestBonus = kind;
        ui.bonusDialog.Show(kind);
        AnimateShowPanel(ui.bonusDialog, OnButtonCloseBonusClicked);
    }

    public void OnButtonViewAdsClicked()
    {
        if (!services.Ads.RewardAvailable())
        {
            ShowToast(AdNotAvailableToast, 2f);
            SoundManager.PlayWaningAlert();
            return;
        }
        SoundManager.PlayButtonClicked();
        // Nothing is credited here; the amount changes only when the callback reports success.
        services.Ads.ShowRewardAd(OnRewardBonusCompleted);
    }

    public void OnRewardBonusCompleted(bool success)
    {
        // A failed ad leaves the dialog open and the counts as they were.
        if (!success)
        {
            SoundManager.PlayActionFailed();
            return;
        }
        if (requestBonus == BonusKind.Hint)
        {
            // The stored count is raised first and the button then takes its value from the store,
            // which keeps the two equal.
            GlobalGameState.SetHintAmount(GlobalGameState.GetHintAmount() + Constant.SETTINGS_BONUS_HINT_REWARD);
            ui.btnHint.SetAmount(GlobalGameState.GetHintAmount());
            services.Analytics.AnalyticsGainReward("rewarded_booster_hint");
        }
        else
        {
            GlobalGameState.SetFillAmount(GlobalGameState.GetFillAmount() + Constant.SETTINGS_BONUS_FILL_REWARD);
            ui.btnFill.SetAmount(GlobalGameState.GetFillAmount());
            services.Analytics.AnalyticsGainReward("rewarded_booster_fill");
        }
        SoundManager.PlayActionSuccess();
        AnimateClosePanel(ui.bonusDialog);
    }

    public void OnButtonCloseBonusClicked()
    {
        SoundManager.PlayButtonClicked();
        AnimateClosePanel(ui.bonusDialog);
    }

    // Dialog mechanics shared by the game scene's panels.

    /// <summary>Fades in the blocking layer (a tap on it runs <paramref name="cancelAction"/>) and pops the panel in.</summary>
    public void AnimateShowPanel(UINode panel, Action? cancelAction)
    {
        var block = ui.pnlBonus;
        block.SetActive(true);
        block.BlocksRaycasts = true;
        block.button.OnClick.RemoveAllListeners();
        // The layer serves more than one panel. A fade-out still running would switch the layer
        // off when it completes, so it is ended before the new fade starts from the present alpha.
        Host!.Tweens.Kill(block);
        Host.Tweens.Float(block.Alpha, 1f, 0.3f, a => block.Alpha = a).SetId(block).SetOwner(block).OnComplete(() =>
        {
            block.button.OnClick.RemoveAllListeners();
            // The cancel action is attached only once the 0.3 second fade has ended, so a tap
            // during the fade does not close a panel that is still appearing.
            if (cancelAction is not null) block.button.OnClick.AddListener(cancelAction);
        });
        if (panel.ActiveSelf) return;
        panel.SetActive(true);
        panel.LocalScale = Vector2.Zero;
        Host.Tweens.Kill(panel);
        Host.Tweens.Vector(Vector2.Zero, Vector2.One, 0.3f, s => panel.LocalScale = s, Ease.OutBack).SetId(panel).SetOwner(panel);
        SoundManager.PlayUISpawn();
    }

    /// <summary>Fades out the blocking layer and shrinks the panel away.</summary>
    public void AnimateClosePanel(UINode panel)
    {
        var block = ui.pnlBonus;
        // Taps pass through as soon as closing starts, while the layer itself stays active until
        // its fade ends.
        block.BlocksRaycasts = false;
        Host!.Tweens.Kill(block);
        Host.Tweens.Float(block.Alpha, 0f, 0.3f, a => block.Alpha = a).SetId(block).SetOwner(block).OnComplete(() =>
        {
            block.button.OnClick.RemoveAllListeners();
            block.SetActive(false);
        });
        if (!panel.ActiveSelf) return;
        Host.Tweens.Kill(panel);
        // The shrink starts from the panel's present scale, so closing one that is still popping
        // in does not make it jump. The panel is deactivated only at the end, or the animation
        // would not be seen.
        Host.Tweens.Vector(panel.LocalScale, Vector2.Zero, 0.3f, s => panel.LocalScale = s, Ease.OutSine).SetId(panel).SetOwner(panel)
            .OnComplete(() => panel.SetActive(false));
        SoundManager.PlayCardReturn();
    }
}
