using System.Numerics;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Daily;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Catalog.Menu;

public sealed partial class MenuSceneController
{
    /// <summary>Numbers of finished artworks at which the player is asked for a rating, in order.</summary>
    public static readonly IReadOnlyList<int> arrayRateUsProgress = [3, 10, 25, 50, 100];

    public const string DailyRewardDayFormat = "ddMMyyyy";

    private bool _goalAfterGift;

    /// <summary>The start-of-menu checks: the daily gift when due, else the rate prompt; then the daily goal unless the prompt showed.</summary>
    private void RunDayStartChecks()
    {
        if (LeavingFor is not null) return;
        if (GrantDailyRewardIfDue())
        {
            // The goal's dialog waits for the gift's panel to close, so the two never stack.
            _goalAfterGift = true;
            return;
        }
        if (!ShowRateUsIfDue()) ShowDailyGoalIfDue();
    }

    /// <summary>Grants the day's gift (hints and fills) once per calendar day and shows its panel; false when it was given already.</summary>
    public bool GrantDailyRewardIfDue()
    {
        string today = DeviceClock.Format(DeviceClock.Today, DailyRewardDayFormat);
        if (GlobalGameState.GetDailyReward() == today) return false;
        GlobalGameState.SetDailyReward(today);
        GlobalGameState.SetHintAmount(GlobalGameState.GetHintAmount() + Constant.SETTINGS_DAILY_HINT_REWARD);
        GlobalGameState.SetFillAmount(GlobalGameState.GetFillAmount() + Constant.SETTINGS_DAILY_FILL_REWARD);
        ui.pnlDailyReward.ShowGift();
        OpenPanel(ui.pnlDailyReward, ui.pnlDailyReward.card, null);
        return true;
    }

    public void OnButtonCloseDailyRewardClicked()
    {
        if (!ui.pnlDailyReward.ActiveSelf) return;
        SoundManager.PlayButtonClicked();
        ClosePanel(ui.pnlDailyReward, ui.pnlDailyReward.card, () =>
        {
            if (!_goalAfterGift) return;
            _goalAfterGift = false;
            ShowDailyGoalIfDue();
        });
    }

    /// <summary>Asks for a rating when the player has finished enough artworks since the last time; false when it does not.</summary>
    public bool ShowRateUsIfDue()
    {
        int index = GlobalGameState.GetRateUsIndex();
        int finished = GlobalData.arrayFinishedArt?.dataList.Count ?? 0;
        if (GlobalGameState.GetRateUsDontAsk() || index >= arrayRateUsProgress.Count || finished < arrayRateUsProgress[index]) return false;
        while (index < arrayRateUsProgress.Count && arrayRateUsProgress[index] <= finished) index++;
        GlobalGameState.SetRateUsIndex(index);
        var close = ui.pnlRateUs.btnCloseRateUsDialog;
        OpenPanel(ui.pnlRateUs, ui.pnlRateUs.card, () =>
            Host?.Tweens.Float(0, 1, 0.1f, s => close.LocalScale = new Vector2(s), Ease.OutBack).SetOwner(ui.pnlRateUs));
        return true;
    }

    public void OnButtonCloseRateUsClicked()
    {
        if (!ui.pnlRateUs.ActiveSelf) return;
        SoundManager.PlayButtonClicked();
        ClosePanel(ui.pnlRateUs, ui.pnlRateUs.card, () => ui.pnlRateUs.btnCloseRateUsDialog.LocalScale = Vector2.Zero);
    }

    public void OnButtonDontAskClicked()
    {
        GlobalGameState.SetRateUsDontAsk(1);
        OnButtonCloseRateUsClicked();
    }

    /// <summary>On the desktop the rating happens on the store page, in the browser.</summary>
    public void OnButtonRateNowClicked()
    {
        GlobalGameState.SetRateUsDontAsk(1);
        OnButtonCloseRateUsClicked();
        OpenStorePage();
    }

    /// <summary>Once per catalog reload: the daily-goal dialog, while today's goal is not met.</summary>
    public void ShowDailyGoalIfDue()
    {
        if (hasShowDailyInfo) return;
        bool today = GlobalGameState.GetDailyCommitment() == DeviceClock.DayNumber(DeviceClock.Today);
        if (today && GlobalGameState.GetDailyCommitmentPieces() >= DailyGoal.TARGET_PIECES) return;
        hasShowDailyInfo = true;
        GlobalPopupController.ShowDailyDialog();
    }

    /// <summary>Dims the menu behind a panel and scales its card in.</summary>
    private void OpenPanel(UINode panel, UINode card, Action? shown)
    {
        grid.acceptsKeys = false;
        var group = ui.pnlHigilightBlockTouch;
        group.SetActive(true);
        group.Interactable = true;
        ui.backdrop.OnClick.RemoveAllListeners();
        panel.SetActive(true);
        panel.SetAsLastSibling();
        card.LocalScale = Vector2.Zero;
        SoundManager.PlayCardPickup();
        if (Host is not { } host)
        {
            group.Alpha = BackdropAlpha;
            card.LocalScale = Vector2.One;
            shown?.Invoke();
            return;
        }
        host.Tweens.Float(group.Alpha, BackdropAlpha, 0.3f, a => group.Alpha = a, Ease.OutSine).SetOwner(group);
        var pop = host.Tweens.Float(0, 1, 0.3f, s => card.LocalScale = new Vector2(s), Ease.OutBack).SetOwner(panel);
        if (shown is not null) pop.OnComplete(shown);
    }

    private void ClosePanel(UINode panel, UINode card, Action? closed)
    {
        var group = ui.pnlHigilightBlockTouch;
        SoundManager.PlayUISpawn();
        void Done()
        {
            panel.SetActive(false);
            if (cloneSelectedCard is null) group.SetActive(false);
            grid.acceptsKeys = cloneSelectedCard is null;
            closed?.Invoke();
        }
        if (Host is not { } host)
        {
            group.Alpha = 0;
            card.LocalScale = Vector2.Zero;
            Done();
            return;
        }
        host.Tweens.Float(group.Alpha, 0, 0.3f, a => group.Alpha = a, Ease.OutSine).SetOwner(group);
        host.Tweens.Float(card.LocalScale.X, 0, 0.3f, s => card.LocalScale = new Vector2(s), Ease.InBack).SetOwner(panel).OnComplete(Done);
    }
}
