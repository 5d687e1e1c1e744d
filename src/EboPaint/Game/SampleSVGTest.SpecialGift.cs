using System.Collections;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.State;
using EboPaint.State.Sound;

namespace EboPaint.Game;

/// <summary>
/// The special gift: every five minutes of play a gift badge pops up above the palette for one minute and flies
/// into the top bar, where the picker and the highlight button step aside for it; tapping it opens a dialog that
/// grants 5 hints and 2 fills for watching a video. The cycle starts when loading has ended and stops at completion.
/// </summary>
public sealed partial class SampleSVGTest
{
    public const string SpecialGiftRewardToast = "Congratulation! You get new 2 fills & 5 hints!";

    /// <summary>Seconds of play between two appearances of the badge.</summary>
    public const float SPECIAL_GIFT_INTERVAL = 300f;

    /// <summary>Seconds the badge stays.</summary>
    public const float SPECIAL_GIFT_DURATION = 60f;

    /// <summary>Where the badge pops up: this far above the palette.</summary>
    private const float GiftAbovePalette = 70f;

    /// <summary>Room the picker and the highlight button make for the badge: one round button and its gap.</summary>
    private const float PickerStepAside = 68f;

    public bool enableSpecialGift;
    public double specialGiftShowTime;
    public Vector2 panelPickerOrigin;

    private GiftBadge? giftBadge;
    private SpecialGiftDialog? giftDialog;
    private bool specialGiftCycleStarted;
    private float pickerShift;
    private Vector2 highlightOrigin, titleOrigin, titleSize, progressOrigin, progressSize;

    /// <summary>The badge; null until the cycle has started.</summary>
    public GiftBadge? panelGift => giftBadge;

    public SpecialGiftDialog? panelSpecialGiftDialog => giftDialog;

    /// <summary>True from the badge's appearance until it starts to leave.</summary>
    public bool IsSpecialGiftShown { get; private set; }

    /// <summary>The picker panel: the picker button, which the highlight button and the title follow.</summary>
    public Engine.UI.Button pnlLookupSwitch => ui.pnlTop.btnLookup;

    /// <summary>The picker's place while the badge rests in the top bar.</summary>
    public Vector2 panelPickerRight => panelPickerOrigin - new Vector2(PickerStepAside, 0);

    /// <summary>The badge's resting place: where the picker stands before it steps aside.</summary>
    public Vector2 panelGiftLeft => new(panelPickerOrigin.X - pnlLookupSwitch.SizeDelta.X / 2, GameTopBar.BarHeight / 2);

    /// <summary>Where the badge pops up: above the palette, under its resting place.</summary>
    public Vector2 panelGiftBottom => new(panelGiftLeft.X, ui.canvas.Size.Y - GameSceneObjects.PaletteHeight - GiftAbovePalette);

    /// <summary>Each frame after all updates: shows the badge after five minutes hidden, hides it after one minute shown.</summary>
    private void UpdateSpecialGift()
    {
        if (!IsLoaded || gameFinished) return;
        if (!specialGiftCycleStarted) StartSpecialGiftCycle();
        if (!enableSpecialGift) return;
        double now = Now;
        if (!IsSpecialGiftShown && now - specialGiftShowTime >= SPECIAL_GIFT_INTERVAL)
        {
            specialGiftShowTime = now;
            ShowSpecialGift();
        }
        else if (IsSpecialGiftShown && now - specialGiftShowTime >= SPECIAL_GIFT_DURATION)
        {
            specialGiftShowTime = now;
            HideSpecialGift();
        }
    }

    private void StartSpecialGiftCycle()
    {
        specialGiftCycleStarted = true;
        enableSpecialGift = true;
        specialGiftShowTime = Now;
        panelPickerOrigin = pnlLookupSwitch.AnchoredPosition;
        var top = ui.pnlTop;
        highlightOrigin = top.btnHighlight.AnchoredPosition;
        (titleOrigin, titleSize) = (top.lbTitle.AnchoredPosition, top.lbTitle.SizeDelta);
        (progressOrigin, progressSize) = (top.lbProgress.AnchoredPosition, top.lbProgress.SizeDelta);

        // The badge flies over the bars but under the highlight colours and every dialog; its dialog sits with the others.
        giftBadge = ui.canvas.AddChild(new GiftBadge());
        giftBadge.SetSiblingIndex(ui.pnlHighlightBlockTouch.SiblingIndex);
        giftBadge.button.OnClick.AddListener(OnButtonSpecialGiftClicked);
        giftDialog = ui.canvas.AddChild(new SpecialGiftDialog());
        giftDialog.SetSiblingIndex(ui.bonusDialog.SiblingIndex + 1);
        giftDialog.btnViewAd.OnClick.AddListener(OnButtonSpecialGiftViewAdClicked);
        giftDialog.btnClose.OnClick.AddListener(OnButtonSpecialGiftCloseClicked);
    }

    /// <summary>Completion: no more badges, and a shown one leaves.</summary>
    private void EndSpecialGift()
    {
        enableSpecialGift = false;
        if (IsSpecialGiftShown) HideSpecialGift();
    }

    /// <summary>Pops the badge up above the palette with its sparkles, then sends it to the top bar.</summary>
    public void ShowSpecialGift()
    {
        if (giftBadge is not { } badge || Host is not { } host) return;
        IsSpecialGiftShown = true;
        host.Tweens.Kill(badge);
        badge.SetActive(true);
        badge.AnchoredPosition = panelGiftBottom;
        badge.LocalScale = Vector2.Zero;
        badge.PlayParticles();
        SoundManager.PlayUISpawn();
        host.Tweens.Vector(Vector2.Zero, Vector2.One, 0.5f, s => badge.LocalScale = s, Ease.OutBack).SetId(badge).SetOwner(badge)
            .OnComplete(() => StartRoutine(AsyncMoveGift()));
    }

    /// <summary>After a tenth of a second, moves the badge to its resting place; halfway up the window the picker steps aside.</summary>
    public IEnumerator AsyncMoveGift()
    {
        yield return new WaitSeconds(0.1f);
        if (giftBadge is not { } badge || !IsSpecialGiftShown) yield break;
        bool pickerMoved = false;
        float half = Host!.Graphics.ScreenSize.Height / 2f;
        yield return Host.Tweens.Vector(badge.AnchoredPosition, panelGiftLeft, 1f, p =>
        {
            badge.AnchoredPosition = p;
            if (pickerMoved || badge.ScreenRect.Center.Y > half) return;
            pickerMoved = true;
            MovePicker(PickerStepAside, 0.2f);
        }, Ease.InOutQuad).SetId(badge).SetOwner(badge);
    }

    /// <summary>Shrinks the badge away; once it is half its size the picker comes back, unless the game is over.</summary>
    public void HideSpecialGift()
    {
        IsSpecialGiftShown = false;
        if (giftBadge is not { } badge || Host is not { } host) return;
        host.Tweens.Kill(badge);
        SoundManager.PlayUISpawn();
        bool pickerBack = false;
        host.Tweens.Vector(badge.LocalScale, Vector2.Zero, 0.5f, s =>
        {
            badge.LocalScale = s;
            if (pickerBack || s.X > 0.5f || gameFinished) return;
            pickerBack = true;
            MovePicker(0f, 0.3f);
        }, Ease.InBack).SetId(badge).SetOwner(badge).OnComplete(() =>
        {
            badge.LocalScale = Vector2.Zero;
            badge.AnchoredPosition = panelGiftBottom;
            badge.StopParticles();
            badge.SetActive(false);
        });
    }

    /// <summary>The badge's button: opens the gift dialog.</summary>
    public void OnButtonSpecialGiftClicked()
    {
        SoundManager.PlayButtonClicked();
        ShowSpecialGiftDialog();
    }

    public void ShowSpecialGiftDialog()
    {
        if (giftDialog is { } dialog) AnimateShowPanel(dialog, OnButtonSpecialGiftCloseClicked);
    }

    public void OnButtonSpecialGiftViewAdClicked()
    {
        if (!services.Ads.RewardAvailable())
        {
            ShowToast(AdNotAvailableToast, 2f);
            SoundManager.PlayActionFailed();
            return;
        }
        SoundManager.PlayButtonClicked();
        services.Ads.ShowRewardAd(OnRewardSpecialGift2Finished);
    }

    public void OnButtonSpecialGiftCloseClicked()
    {
        SoundManager.PlayButtonClicked();
        if (giftDialog is { } dialog) AnimateClosePanel(dialog);
    }

    /// <summary>The video's answer, acted on a frame later.</summary>
    public void OnRewardSpecialGift2Finished(bool success) => StartRoutine(AsyncSpecialGiftReward(success));

    private IEnumerator AsyncSpecialGiftReward(bool success)
    {
        yield return WaitOneFrame.Instance;
        if (!success)
        {
            ShowToast(AdNotAvailableToast, 2f);
            SoundManager.PlayActionFailed();
            yield break;
        }
        if (giftDialog is { } dialog) AnimateClosePanel(dialog);
        SoundManager.PlayActionSuccess();
        GlobalGameState.SetHintAmount(GlobalGameState.GetHintAmount() + Constant.SETTINGS_SPECIAL_GIFT_HINT_REWARD);
        GlobalGameState.SetFillAmount(GlobalGameState.GetFillAmount() + Constant.SETTINGS_SPECIAL_GIFT_FILL_REWARD);
        ui.btnHint.SetAmount(GlobalGameState.GetHintAmount());
        ui.btnFill.SetAmount(GlobalGameState.GetFillAmount());
        ShowToast(SpecialGiftRewardToast, 2f);
        if (IsSpecialGiftShown)
        {
            specialGiftShowTime = Now;
            HideSpecialGift();
        }
    }

    /// <summary>Slides the picker and the highlight button <paramref name="shift"/> units to the left of their places, the title narrowing with them.</summary>
    private void MovePicker(float shift, float seconds)
    {
        var host = Host!;
        host.Tweens.Kill(PickerTweenId);
        host.Tweens.Float(pickerShift, shift, seconds, ApplyPickerShift, Ease.OutCubic).SetId(PickerTweenId).SetOwner(this);
    }

    private object PickerTweenId => ui.pnlTop;

    private void ApplyPickerShift(float shift)
    {
        pickerShift = shift;
        var top = ui.pnlTop;
        var left = new Vector2(shift, 0);
        top.btnLookup.AnchoredPosition = panelPickerOrigin - left;
        top.btnHighlight.AnchoredPosition = highlightOrigin - left;
        top.lbTitle.AnchoredPosition = titleOrigin - left / 2;
        top.lbTitle.SizeDelta = titleSize - left;
        top.lbProgress.AnchoredPosition = progressOrigin - left / 2;
        top.lbProgress.SizeDelta = progressSize - left;
    }
}
