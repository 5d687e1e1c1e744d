/*
 * Drives start-up as a chain in which each answer leads to the next request. OnLoad starts a
 * routine that sends the first one; OnRequestDone tells answers apart by key, stores their data in
 * GlobalData and calls AdvanceStep, whose callback sends the next request or starts the scene
 * load. A failed request or unreadable answer leads to AsyncShowError, where retry runs the chain
 * from the beginning and play offline skips it. State guards those two buttons, and _leaving makes
 * the network callbacks ignore whatever arrives once the scene is being left.
 */
using System.Collections;
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Net;

/// <summary>
/// The start scene: fetches the configuration, the categories and the months in a chain while the loading
/// panel's bar fills in four steps, refuses to go on when the service says the app is too old, and loads the
/// next scene in the background with its activation held until the bar is full. On any failure it offers a
/// retry and play offline; offline, the stored catalog (or, on a first start, the built-in library's
/// categories) opens and the background services keep trying to get back online.
/// </summary>
public sealed class LoadingSceneController : Scene, WebRequestHandler
{
    public const string SceneName = "StartScene";

    /// <summary>
    /// Keys need to differ only within this class, since an answer returns to the handler passed
    /// with its request; BackgroundServices uses 1003 for its advertising request.
    /// </summary>
    public const int REQUEST_AUTHENTIC_DEVICE = 1005;
    public const int REQUEST_CATEGORY_KEY = 1003;
    public const int REQUEST_DAILY_CATEGORY_KEY = 1006;

    public const string UpdateMessage = "There is a new version...\nPlease update to latest version for better experience";
    public const string UpdateAction = "UPDATE";
    public const string NotificationLog = "Notification permission is not needed on the desktop.";

    private readonly StartContext _context;
    private Tween? _fill;
    private bool _leaving;

    public LoadingSceneController(StartContext context) : base(SceneName) => _context = context;

    public int totalTask { get; private set; }
    public int currentTask { get; private set; }
    public float timeProgressOneStep { get; private set; }
    public float distanceForOneTask { get; private set; }

    /// <summary>The whole bar, or null when the popup layer has no loading panel.</summary>
    public Image? progressBar => GlobalPopupController.keepInstance?.panelLoading?.progressBar;

    /// <summary>The filled part of the bar.</summary>
    public Image? panelProgress => GlobalPopupController.keepInstance?.panelLoading?.panelProgress;

    /// <summary>Where the scene stands, for tests and the log.</summary>
    public StartState State { get; private set; } = StartState.Loading;

    public override void OnLoad()
    {
        // Configuration, categories, months and scene load make one AdvanceStep call each. Another
        // step needs a higher total, or the bar grows past its full width.
        totalTask = 4;
        currentTask = 0;
        timeProgressOneStep = 0.3f;
        StartRoutine(AsyncStart());
    }

    private IEnumerator AsyncStart()
    {
        yield return null;
        GlobalData.InitGlobalData();
        currentTask = 0;
        // Without a loading panel the distance is 0 and the chain still runs.
        distanceForOneTask = (progressBar?.SizeDelta.X ?? 0f) / totalTask;
        // No request goes out before the service has finished starting; this wait has no time
        // limit.
        yield return new WaitUntil(() => _context.ServiceReady.IsCompleted);
        SendConfiguration();
    }

    private void SendConfiguration() =>
        WebUtil.SendWebRequest(ServerUtil.GetRQ(), ServerUtil.GetParameters(ServerUtil.RQ_AUTHENTIC_DEVICE), REQUEST_AUTHENTIC_DEVICE, -1, this);

    private void Send(int action, int key) => WebUtil.SendWebRequest(ServerUtil.GetRQ(), ServerUtil.GetParameters(action), key, -1, this);

    public void OnNetworkError(int key, int tag, string message)
    {
        if (IsDestroyed || _leaving) return;
        StartRoutine(AsyncShowError());
    }

    public void OnRequestDone(int key, int tag, byte[] resultBuffer)
    {
        if (IsDestroyed || _leaving) return;
        switch (key)
        {
            case REQUEST_AUTHENTIC_DEVICE:
                TakeConfiguration(resultBuffer);
                break;
            case REQUEST_CATEGORY_KEY:
                // Covers an empty list as well as an unreadable one.
                if (ContentAnswers.Categories(resultBuffer) is not { } categories)
                {
                    StartRoutine(AsyncShowError());
                    return;
                }
                // Must be stored first, because the two calls below are passed no list.
                GlobalData.categoryList = categories;
                GlobalData.UpdateCategoryList();
                GlobalData.SaveLocalCategoryList();
                // gameConfig is set by now: the categories are requested only after
                // TakeConfiguration has stored it.
                AdvanceStep(() => Send(GlobalData.gameConfig!.RQDaily, REQUEST_DAILY_CATEGORY_KEY));
                break;
            case REQUEST_DAILY_CATEGORY_KEY:
                if (ContentAnswers.Categories(resultBuffer) is not { } months)
                {
                    StartRoutine(AsyncShowError());
                    return;
                }
                ContentAnswers.TakeDailyList(months);
                AdvanceStep(() => StartRoutine(AsyncLoadNextScene()));
                break;
        }
    }

    private void TakeConfiguration(byte[] body)
    {
        if (ContentAnswers.Config(body) is not { } config)
        {
            StartRoutine(AsyncShowError());
            return;
        }
        // Checked before the configuration is stored, so a refused version sends no further
        // request. With a minimum of 8, version 7 is refused and version 8 goes on.
        if (ContentAnswers.IsTooOld(config))
        {
            StartRoutine(AsyncShowUpdate());
            return;
        }
        GlobalData.gameConfig = config;
        StartRoutine(AsyncAfterFrame(() => AdvanceStep(() => Send(config.RQCategory, REQUEST_CATEGORY_KEY))));
    }

    /// <summary>One more step of the bar; <paramref name="then"/> runs when its fill animation ends.</summary>
    private void AdvanceStep(Action then)
    {
        currentTask++;
        _fill?.Kill();
        // With no bar to animate, the next action runs at once, so the chain does not depend on
        // the popup layer.
        if (panelProgress is not { } fill || Host is not { } host)
        {
            then();
            return;
        }
        // With a bar 400 wide each step is 100, so the third one fills to 300.
        float target = distanceForOneTask * currentTask;
        // Starts from the width now shown, so a fill that was cut short continues without a jump.
        _fill = host.Tweens.Float(fill.SizeDelta.X, target, timeProgressOneStep, w => fill.SizeDelta = fill.SizeDelta with { X = w }, Ease.OutSine)
            .SetOwner(this).SetUnscaled().OnComplete(then);
    }

    private static IEnumerator AsyncAfterFrame(Action then)
    {
        yield return null;
        then();
    }

    private IEnumerator AsyncLoadNextScene()
    {
        var load = StartLoading();
        yield return null;
        // Activation is still held here, so a progress of 0.9 is enough and IsDone is not
        // required.
        yield return new WaitUntil(() => load.IsDone || load.Progress >= 0.9f);
        bool filled = false;
        // The flag carries the end of the last fill from the tween's callback back into this
        // routine.
        AdvanceStep(() => filled = true);
        yield return new WaitUntil(() => filled);
        yield return null;
        _leaving = true;
        State = StartState.Done;
        GlobalPopupController.CloseLoadingScreen(null);
        load.AllowActivation = true;
        SoundManager.PlayBackgroundMusic();
        EngineLog.Info(NotificationLog);
    }

    private SceneLoadOperation StartLoading()
    {
        // Shared by the online and offline paths. Activation is held before either caller yields,
        // and each must release it itself, or the next scene does not open.
        var load = Host!.Scenes.LoadAsync(_context.NextScene());
        load.AllowActivation = false;
        return load;
    }

    private IEnumerator AsyncShowError()
    {
        // Set before the frame's wait, since the dialog's buttons act only in this state.
        State = StartState.Error;
        yield return null;
        progressBar?.SetActive(false);
        GlobalPopupController.ShowErrorDialog(OnButtonRetryClicked, null, null, OnButtonPlayOfflineClicked);
    }

    private IEnumerator AsyncShowUpdate()
    {
        State = StartState.Update;
        yield return null;
        progressBar?.SetActive(false);
        GlobalPopupController.ShowForceUpdateDialog(OnButtonForceUpdateClicked, UpdateMessage, UpdateAction);
    }

    public void OnButtonRetryClicked()
    {
        // A second click finds Loading and does nothing, so only one new chain starts.
        if (State != StartState.Error) return;
        SoundManager.PlayButtonClicked();
        _fill?.Kill();
        // AdvanceStep animates from the current width: a bar left at 200 would shrink to 100 on
        // the first step of the new chain.
        if (panelProgress is { } fill) fill.SizeDelta = fill.SizeDelta with { X = 0 };
        GlobalPopupController.CloseErrorDialog();
        progressBar?.SetActive(true);
        currentTask = 0;
        State = StartState.Loading;
        SendConfiguration();
    }

    public void OnButtonForceUpdateClicked()
    {
        SoundManager.PlayButtonClicked();
        // Comparing with true also sends a missing Host to the log line. State is left alone, so
        // the button can be clicked again.
        if (Host?.Platform.OpenUrl(Constant.STORE_PAGE_URL) != true)
            EngineLog.Info($"the store page {Constant.STORE_PAGE_URL} could not be opened");
    }

    public void OnButtonPlayOfflineClicked()
    {
        if (State != StartState.Error) return;
        SoundManager.PlayButtonClicked();
        // Leaving Error first makes later clicks on either dialog button do nothing.
        State = StartState.Offline;
        if (!GlobalData.InitLocalGlobalData())
        {
            // Never online before: the built-in library's categories, so the player is never stuck here.
            GlobalData.categoryList = _context.BuiltInCategories() ?? CategoryList.Create();
            EngineLog.Info($"start-up: no stored categories; offline with the {GlobalData.categoryList.dataList.Count} built-in ones");
        }
        // Must be false before the background services start: their loop ends without a request
        // when it finds the app online.
        GlobalGameState.ONLINE_MODE = false;
        StartRoutine(AsyncPlayOffline());
    }

    private IEnumerator AsyncPlayOffline()
    {
        var load = StartLoading();
        yield return null;
        // No AdvanceStep here, because AsyncShowError has hidden the bar.
        yield return new WaitUntil(() => load.IsDone || load.Progress >= 0.9f);
        yield return null;
        _leaving = true;
        load.AllowActivation = true;
        GlobalPopupController.CloseErrorDialog();
        GlobalPopupController.CloseLoadingScreen(null);
        SoundManager.PlayBackgroundMusic();
        // The first attempt to get back online follows after RetrySeconds, not at once.
        BackgroundServices.StartBackgroundServices();
    }
}

/// <summary>
/// Retry and play offline are accepted in Error alone. The online path ends in Done, while the
/// offline path stays in Offline even after the next scene is activated.
/// </summary>
public enum StartState
{
    Loading,
    Error,
    Update,
    Offline,
    Done,
}
