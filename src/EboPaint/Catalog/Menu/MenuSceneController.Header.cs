using System.Collections;
using EboPaint.Engine.Input;
using EboPaint.Engine.Tweens;

namespace EboPaint.Catalog.Menu;

public sealed partial class MenuSceneController
{
    /// <summary>Seconds the window's size must hold still before the grid is laid out for it again.</summary>
    public const float RelayoutDelay = 0.15f;

    private const float SlideBackSeconds = 0.2f;

    private Tween? _headerSlide;
    private bool _relayoutPending;
    private double _resizedAt;

    /// <summary>How far the header has slid up from its resting place (0 at rest, at most the hide height).</summary>
    public float HeaderRaise { get; private set; }

    /// <summary>The grid moved by <paramref name="delta"/>: the header goes with it until only the category bar is left.</summary>
    public void OnScroll(float delta)
    {
        float hide = ui.Metrics.HideHeight;
        float p = grid.ScrollOffset;
        float raise = HeaderRaise;
        float next = raise;
        if (delta > 0)
        {
            if (p < 0)
            {
                ui.panelHeader.panelTopShadow.SetActive(false);
                if (raise > 0) SetHeaderRaise(0);
                return;
            }
            next = raise + delta;
            if (next >= hide)
            {
                next = hide;
                ui.panelHeader.panelTopShadow.SetActive(true);
            }
        }
        else if (p <= hide)
        {
            next = raise + 1.1f * delta;
            if (next <= 0)
            {
                next = 0;
                ui.panelHeader.panelTopShadow.SetActive(false);
            }
        }
        if (MathF.Abs(next - raise) > 0.1f)
        {
            _headerSlide?.Kill();
            SetHeaderRaise(next);
        }
        RequestNextPageIfAtEnd();
    }

    /// <summary>Brings the header back to rest, one frame later, over 0.2 s (tab and category changes).</summary>
    private void SlideHeaderBack() => StartRoutine(AsyncSlideHeaderBack());

    private IEnumerator AsyncSlideHeaderBack()
    {
        yield return null;
        ui.panelHeader.panelTopShadow.SetActive(false);
        _headerSlide?.Kill();
        if (Host is not { } host)
        {
            SetHeaderRaise(0);
            yield break;
        }
        _headerSlide = host.Tweens.Float(HeaderRaise, 0, SlideBackSeconds, SetHeaderRaise, Ease.Linear).SetOwner(this);
    }

    private void SetHeaderRaise(float raise)
    {
        HeaderRaise = raise;
        ui.panelHeader.SetRaise(raise, ui.Metrics.HideHeight);
    }

    protected override void Update()
    {
        ApplyLayout(force: false);
        if (_relayoutPending && Host is { } host && host.Clock.UnscaledNow - _resizedAt >= RelayoutDelay)
        {
            _relayoutPending = false;
            // The first card in view stays where it showed, under the header as far as it has slid away.
            grid.Relayout(GridTopPadding, HeaderRaise);
            SetHeaderRaise(Math.Min(HeaderRaise, grid.ScrollOffset));
            ui.panelHeader.panelTopShadow.SetActive(HeaderRaise >= ui.Metrics.HideHeight);
        }
        HandleKeys();
    }

    /// <summary>Lays the screen out for the canvas's size; a grid that changed its columns is laid out again once resizing rests.</summary>
    private void ApplyLayout(bool force)
    {
        var metrics = MenuMetrics.For(ui.canvas.Size, Online);
        var before = ui.Metrics;
        if (!force && metrics == before) return;
        ui.LayOut(metrics);
        // A header slid fully away stays so (only the category bar pinned), whatever its new height.
        bool pinned = !force && HeaderRaise > 0 && HeaderRaise >= before.HideHeight - 0.5f;
        SetHeaderRaise(pinned ? metrics.HideHeight : Math.Clamp(HeaderRaise, 0, metrics.HideHeight));
        bool gridChanged = metrics.Columns != before.Columns || metrics.ColumnWidth != before.ColumnWidth
            || metrics.TopPadding != before.TopPadding || metrics.ColumnSpacing != before.ColumnSpacing;
        if (gridChanged && grid.totalColoumn > 0)
        {
            _relayoutPending = true;
            _resizedAt = Host?.Clock.UnscaledNow ?? 0;
        }
        LayOutLift();
    }

    /// <summary>Escape puts a lifted card back or closes the day's panels.</summary>
    private void HandleKeys()
    {
        if (Host is not { } host || !host.Input.IsKeyPressed(Key.Escape) || host.EventSystem.Focused is not null) return;
        if (ui.pnlRateUs.ActiveSelf) OnButtonCloseRateUsClicked();
        else if (ui.pnlDailyReward.ActiveSelf) OnButtonCloseDailyRewardClicked();
        else if (cloneSelectedCard is not null && suspendClickAction) OnActionSheetCancel();
    }
}
