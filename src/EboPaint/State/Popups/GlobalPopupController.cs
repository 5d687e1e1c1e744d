using System.Collections;
using System.Numerics;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.State.Sound;

namespace EboPaint.State.Popups;

/// <summary>
/// The popup layer: one canvas that outlives every scene and draws above them, holding the toasts,
/// the full-screen waiting popup, the error and update panels, the start-up loading panel, the dimming
/// touch blocker and the daily dialog. Screens reach it only through its static entry points, which
/// do nothing while no layer exists. The first layer to enter a running tree becomes
/// <see cref="keepInstance"/> and moves itself under the persistent root; any later one destroys itself.
/// <para>
/// Showing things, for screens and the widget gallery alike:
/// <see cref="Install"/> once at start-up, then <see cref="ShowToastDialog(string, float)"/>,
/// <see cref="ShowFullScreenPopup"/> / <see cref="CloseFullScreenPopup"/>, <see cref="ShowErrorDialog"/>,
/// <see cref="ShowForceUpdateDialog"/>, <see cref="CloseErrorDialog"/>, <see cref="ShowDailyDialog"/>,
/// <see cref="CloseLoadingScreen"/> and <see cref="ShowBlockTouch"/> / <see cref="CloseBlockTouch"/>.
/// </para>
/// </summary>
public sealed partial class GlobalPopupController : Canvas
{
    public const string DefaultErrorMessage = "Download data error...\nPlease check your internet and try again!";
    public const string DefaultErrorAction = "RETRY";

    public const float BlockFadeSeconds = 0.2f;
    public const float SlideSeconds = 0.3f;

    /// <summary>Dimming of the touch blocker behind dialogs.</summary>
    public const float BlockTouchAlpha = 0.7f;

    /// <summary>Extra distance the waiting popup falls past the bottom edge when it leaves.</summary>
    private const float SlideOutExtra = 200f;

    public readonly UINode panelContent;
    public readonly BlockTouchPanel panelBlockTouch;
    public readonly MessagePopup panelMessage;
    public readonly ErrorPanel panelError;
    public readonly DailyDialog pnlDailyReward;

    /// <summary>Holds panels other screens open on the layer (the settings panel), above the dialogs and below the toasts.</summary>
    public readonly UINode panelDialogs;

    /// <summary>The inactive toast every shown toast is cloned from; its position is where toasts appear.</summary>
    public readonly PanelToastController panelToastMessage;

    private Tween? _messageSlide;

    public GlobalPopupController(bool withLoadingPanel = false) : base(nameof(GlobalPopupController))
    {
        Scaler.ReferenceResolution = new Vector2(1280, 720);
        Scaler.MatchWidthOrHeight = 0.5f;

        panelContent = AddChild(new UINode("panelContent"));
        panelContent.Fill();
        if (withLoadingPanel) panelLoading = panelContent.AddChild(new LoadingPanel());

        panelBlockTouch = panelContent.AddChild(new BlockTouchPanel());
        panelBlockTouch.SetActive(false);

        panelMessage = panelContent.AddChild(new MessagePopup());
        panelMessage.SetActive(false);

        panelError = panelContent.AddChild(new ErrorPanel());
        pnlDailyReward = panelContent.AddChild(new DailyDialog());
        pnlDailyReward.btnCloseDailyReward.OnClick.AddListener(OnButtonCloseDailyClicked);

        panelDialogs = panelContent.AddChild(new UINode("panelDialogs"));
        panelDialogs.Fill();

        var toasts = panelContent.AddChild(new UINode("panelToasts"));
        toasts.Fill();
        panelToastMessage = toasts.AddChild(new PanelToastController("panelToastMessage"));
        panelToastMessage.SetActive(false);
    }

    /// <summary>The layer kept across scene loads; null until one has entered a running tree.</summary>
    public static GlobalPopupController? keepInstance
    {
        get => KeepInstance.Value;
        private set => KeepInstance.Value = value;
    }

    private static readonly Isolated<GlobalPopupController?> KeepInstance = new(() => null);

    /// <summary>The start-up loading panel, until <see cref="CloseLoadingScreen"/> has removed it.</summary>
    public LoadingPanel? panelLoading { get; private set; }

    /// <summary>True from <see cref="ShowFullScreenPopup"/> until its close or its turn into the error panel begins.</summary>
    public bool IsFullScreenPopupShown { get; private set; }

    /// <summary>
    /// Creates the layer under the host's persistent root, with the start-up loading panel when asked,
    /// and the sound manager when none exists yet. Returns the layer in charge (an existing one, if any).
    /// </summary>
    public static GlobalPopupController Install(EngineHost host, bool withLoadingPanel = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (SoundManager.instance is null) host.Scenes.Persistent.AddChild(new SoundManager());
        if (keepInstance is { IsDestroyed: false } existing) return existing;
        var layer = new GlobalPopupController(withLoadingPanel);
        host.Scenes.Persistent.AddChild(layer);
        return keepInstance ?? layer;
    }

    protected override void OnEnterTree()
    {
        base.OnEnterTree();
        if (keepInstance is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            Destroy();
            return;
        }
        keepInstance = this;
        Host?.Scenes.DontDestroyOnLoad(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(keepInstance, this)) keepInstance = null;
    }

    protected override void Update()
    {
        base.Update();
        if (CanvasKeptAfterThis()) SetAsLastSibling();
        if (pnlDailyReward.IsShown && Host?.Input.IsKeyPressed(Key.Escape) == true) OnButtonCloseDailyClicked();
    }

    /// <summary>True when another kept canvas would draw over the popups (plain kept nodes may follow the layer).</summary>
    private bool CanvasKeptAfterThis()
    {
        if (Parent is not { } root) return false;
        for (int i = SiblingIndex + 1; i < root.Children.Count; i++)
            if (root.Children[i] is Canvas) return true;
        return false;
    }

    // Toasts.

    /// <summary>Shows <paramref name="message"/> in a toast for <paramref name="delay"/> seconds.</summary>
    public static void ShowToastDialog(string message, float delay) => ShowToastDialog(message, delay, 0f);

    /// <summary>Shows <paramref name="message"/> in a toast for <paramref name="delay"/> seconds, raised by <paramref name="offsetBottom"/>.</summary>
    public static void ShowToastDialog(string message, float delay, float offsetBottom)
    {
        if (keepInstance is not { } layer) return;
        layer.StartRoutine(layer.AsyncShowToast(message, delay, offsetBottom));
    }

    /// <summary>The toasts on screen now, oldest first.</summary>
    public IReadOnlyList<PanelToastController> ActiveToasts =>
        panelToastMessage.Parent!.Children.OfType<PanelToastController>().Where(t => !ReferenceEquals(t, panelToastMessage)).ToList();

    private IEnumerator AsyncShowToast(string message, float delay, float offsetBottom)
    {
        yield return null;
        var toast = PanelToastController.CloneOf(panelToastMessage);
        toast.delay = delay;
        panelToastMessage.Parent!.AddChild(toast);
        toast.Show(message, offsetBottom);
    }

    // The full-screen waiting popup.

    /// <summary>Blocks the screen with the waiting popup showing <paramref name="message"/>; calls back once it is fully shown.</summary>
    public static void ShowFullScreenPopup(string message, Action? popupCompletedShow)
    {
        if (keepInstance is not { } layer) return;
        layer.IsFullScreenPopupShown = true;
        layer.StartRoutine(layer.AsyncShowFullScreenPopup(message, popupCompletedShow));
    }

    /// <summary>Removes the waiting popup and its blocker; calls back once it is gone.</summary>
    public static void CloseFullScreenPopup(Action? popupCompletedClose)
    {
        if (keepInstance is not { } layer) return;
        SoundManager.PlayUISpawn();
        layer.IsFullScreenPopupShown = false;
        layer.StartRoutine(layer.AsyncCloseFullScreenPopup(popupCompletedClose));
    }

    /// <summary>Turns the waiting popup into the error panel (the blocker stays); the button calls <paramref name="onButtonClicked"/>.</summary>
    public static void CloseFullScreenPopupAndShowError(Action? onButtonClicked, string? errorMessage, string? action)
    {
        if (keepInstance is not { } layer) return;
        layer.IsFullScreenPopupShown = false;
        layer.StartRoutine(layer.AsyncCloseFullScreenPopupAndShowError(onButtonClicked, errorMessage, action));
    }

    private IEnumerator AsyncShowFullScreenPopup(string message, Action? done)
    {
        yield return null;
        panelBlockTouch.Tint = Theme.Dim.WithAlpha(Theme.DimAlpha);
        panelBlockTouch.OnClick.RemoveAllListeners();
        panelBlockTouch.SetActive(true);
        panelBlockTouch.FadeTo(1f, BlockFadeSeconds);

        panelMessage.lbMessage.Text = message ?? "";
        panelMessage.SetActive(true);
        SlideMessage((panelContent.Height + panelMessage.MessageHeight) / 2, Ease.OutBack, () =>
        {
            panelMessage.imgProgress.Play(ProgressSpinner.CIRCLE_DIALOG_PROGRESS);
            done?.Invoke();
        });
    }

    private IEnumerator AsyncCloseFullScreenPopup(Action? done)
    {
        yield return null;
        panelBlockTouch.FadeTo(0f, BlockFadeSeconds, () => panelBlockTouch.SetActive(false));
        SlideMessageAway(done);
    }

    private IEnumerator AsyncCloseFullScreenPopupAndShowError(Action? onButtonClicked, string? errorMessage, string? action)
    {
        yield return null;
        SetErrorTexts(errorMessage, action);
        SlideMessageAway(() =>
        {
            panelError.Show(withPlayOffline: false, dimBackground: !panelBlockTouch.ActiveSelf, isUpdate: false);
            Rebind(panelError.buttonRetry, onButtonClicked);
        });
    }

    /// <summary>Drops the card out below the screen, rests its progress ring and parks it above the top again.</summary>
    private void SlideMessageAway(Action? then)
    {
        SlideMessage(panelContent.Height + panelMessage.MessageHeight + SlideOutExtra, Ease.InCubic, () =>
        {
            panelMessage.imgProgress.Play(ProgressSpinner.IDLE);
            panelMessage.AnchoredPosition = new Vector2(0, MessagePopup.RestY);
            panelMessage.SetActive(false);
            then?.Invoke();
        });
    }

    private void SlideMessage(float targetY, Ease ease, Action then)
    {
        _messageSlide?.Kill();
        var from = panelMessage.AnchoredPosition;
        _messageSlide = Host!.Tweens.Vector(from, new Vector2(0, targetY), SlideSeconds, v => panelMessage.AnchoredPosition = v, ease)
            .SetOwner(this).SetUnscaled().OnComplete(then);
    }

    // The error and update panels.

    /// <summary>Shows the error panel with the play-offline button; the main button calls <paramref name="onButtonClicked"/>.</summary>
    public static void ShowErrorDialog(Action? onButtonClicked, string? errorMessage, string? action, Action? onPlayOfflineClicked = null)
    {
        if (keepInstance is not { } layer) return;
        layer.StartRoutine(layer.AsyncShowErrorPanel(onButtonClicked, errorMessage, action, onPlayOfflineClicked, isUpdate: false));
    }

    /// <summary>Shows the error panel without the play-offline button (the forced update).</summary>
    public static void ShowForceUpdateDialog(Action? onButtonClicked, string? errorMessage, string? action)
    {
        if (keepInstance is not { } layer) return;
        layer.StartRoutine(layer.AsyncShowErrorPanel(onButtonClicked, errorMessage, action, null, isUpdate: true));
    }

    /// <summary>
    /// Hides the error panel; the panel's buttons never do it themselves, their callbacks call this.
    /// A blocker left from the waiting popup goes with it unless a new waiting popup is on its way.
    /// </summary>
    public static void CloseErrorDialog()
    {
        if (keepInstance is not { } layer) return;
        layer.panelError.Hide();
        if (layer.panelBlockTouch.ActiveSelf && !layer.IsFullScreenPopupShown && !layer.pnlDailyReward.IsShown)
            StaticCloseBlockTouch(layer);
    }

    private IEnumerator AsyncShowErrorPanel(Action? onButtonClicked, string? errorMessage, string? action, Action? onPlayOffline, bool isUpdate)
    {
        yield return null;
        SetErrorTexts(errorMessage, action);
        panelError.Show(withPlayOffline: !isUpdate, dimBackground: !panelBlockTouch.ActiveSelf, isUpdate);
        Rebind(panelError.buttonRetry, onButtonClicked);
        Rebind(panelError.buttonPlayOffline, onPlayOffline);
    }

    private void SetErrorTexts(string? errorMessage, string? action)
    {
        panelError.lbErrorMessage.Text = errorMessage ?? DefaultErrorMessage;
        panelError.lbErrorAction.Text = action ?? DefaultErrorAction;
    }

    private static void Rebind(Button button, Action? action)
    {
        button.OnClick.RemoveAllListeners();
        if (action is not null) button.OnClick.AddListener(action);
    }

    // The start-up loading panel.

    /// <summary>Fades out and destroys the start-up loading panel, then calls back (at once when there is none).</summary>
    public static void CloseLoadingScreen(Action? popupCompletedClose)
    {
        if (keepInstance is not { } layer) return;
        layer.StartRoutine(layer.AsyncCloseLoadingScreen(popupCompletedClose));
    }

    private IEnumerator AsyncCloseLoadingScreen(Action? done)
    {
        yield return null;
        if (panelLoading is { } loading)
        {
            yield return Host!.Tweens.Float(loading.Alpha, 0f, BlockFadeSeconds, a => loading.Alpha = a, Ease.OutSine).SetOwner(loading).SetUnscaled();
            loading.SetActive(false);
            yield return null;
            loading.Destroy();
            if (ReferenceEquals(panelLoading, loading)) panelLoading = null;
        }
        done?.Invoke();
    }

    // The touch blocker.

    /// <summary>Dims the screen behind a dialog and stops touches; a tap on the dimming calls <paramref name="onCancel"/>.</summary>
    public static void StaticShowBlockTouch(GlobalPopupController self, Action? onCancel)
    {
        ArgumentNullException.ThrowIfNull(self);
        var blocker = self.panelBlockTouch;
        blocker.SetActive(true);
        blocker.Tint = Theme.Dim;
        blocker.Alpha = 0f;
        blocker.FadeTo(BlockTouchAlpha, BlockFadeSeconds);
        blocker.OnClick.RemoveAllListeners();
        if (onCancel is not null) blocker.OnClick.AddListener(onCancel);
    }

    /// <summary>Fades the blocker out and deactivates it.</summary>
    public static void StaticCloseBlockTouch(GlobalPopupController self)
    {
        ArgumentNullException.ThrowIfNull(self);
        var blocker = self.panelBlockTouch;
        blocker.OnClick.RemoveAllListeners();
        blocker.FadeTo(0f, BlockFadeSeconds, () => blocker.SetActive(false));
    }

    /// <summary><see cref="StaticShowBlockTouch"/> on the kept layer.</summary>
    public static void ShowBlockTouch(Action? onCancel = null)
    {
        if (keepInstance is { } layer) StaticShowBlockTouch(layer, onCancel);
    }

    /// <summary><see cref="StaticCloseBlockTouch"/> on the kept layer.</summary>
    public static void CloseBlockTouch()
    {
        if (keepInstance is { } layer) StaticCloseBlockTouch(layer);
    }
}
