using System.Collections;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.Foundation.Isolation;
using EboPaint.State;

namespace EboPaint.Net;

/// <summary>
/// After an offline start, tries every 15 seconds to reach the content service again: the configuration,
/// the advertising configuration and the month list in a chain; when all three arrive the app is online.
/// Any network error or unreadable answer anywhere in the chain starts the wait again, so a lost answer
/// never leaves the app offline while the service is back. Kept across scene loads; the first one keeps
/// the static <see cref="instance"/>.
/// </summary>
public sealed class BackgroundServices : Node, WebRequestHandler
{
    public const int REQUEST_PING_SERVER = 1001;
    public const int REQUEST_AD_CONFIG = 1003;
    public const int REQUEST_DAILY_CATEGORY_KEY = 1006;

    /// <summary>Seconds between attempts.</summary>
    public const float RetrySeconds = 15f;

    private static readonly Isolated<BackgroundServices?> Instance = new(() => null);
    private static readonly Isolated<AdConfigs?> Ads = new(() => null);

    private RoutineHandle? _loop;

    public BackgroundServices() : base(nameof(BackgroundServices)) { }

    public static BackgroundServices? instance
    {
        get => Instance.Value;
        private set => Instance.Value = value;
    }

    /// <summary>The last advertising configuration received; the advertising component reads it.</summary>
    public static AdConfigs? adConfigs
    {
        get => Ads.Value;
        private set => Ads.Value = value;
    }

    /// <summary>What the service is doing: idle, waiting, requesting or finished.</summary>
    public BackgroundState State { get; private set; } = BackgroundState.Idle;

    /// <summary>Starts (or restarts) the retry loop of the running app.</summary>
    public static void StartBackgroundServices() => instance?.RestartLoop();

    protected override void OnEnterTree()
    {
        if (instance is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            Destroy();
            return;
        }
        instance = this;
        Host?.Scenes.DontDestroyOnLoad(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void RestartLoop()
    {
        _loop?.Stop();
        _loop = StartRoutine(AsyncLoop());
    }

    private IEnumerator AsyncLoop()
    {
        State = BackgroundState.Waiting;
        yield return new WaitSecondsUnscaled(RetrySeconds);
        if (GlobalGameState.ONLINE_MODE)
        {
            State = BackgroundState.Finished;
            yield break;
        }
        State = BackgroundState.Requesting;
        Send(ServerUtil.RQ_AUTHENTIC_DEVICE, REQUEST_PING_SERVER);
    }

    private void Send(int action, int key) =>
        WebUtil.SendWebRequest(ServerUtil.GetRQ(), ServerUtil.GetParameters(action), key, -1, this);

    public void OnNetworkError(int key, int tag, string message)
    {
        if (IsDestroyed) return;
        RestartLoop();
    }

    public void OnRequestDone(int key, int tag, byte[] resultBuffer)
    {
        if (IsDestroyed) return;
        switch (key)
        {
            case REQUEST_PING_SERVER:
                StartRoutine(AsyncTakeConfig(resultBuffer));
                break;
            case REQUEST_AD_CONFIG:
                if (ContentAnswers.Ads(resultBuffer) is not { } ads)
                {
                    RestartLoop();
                    return;
                }
                adConfigs = ads;
                Send(GlobalData.gameConfig!.RQDaily, REQUEST_DAILY_CATEGORY_KEY);
                break;
            case REQUEST_DAILY_CATEGORY_KEY:
                if (ContentAnswers.Categories(resultBuffer) is not { } months)
                {
                    RestartLoop();
                    return;
                }
                ContentAnswers.TakeDailyList(months);
                GlobalGameState.ONLINE_MODE = true;
                State = BackgroundState.Finished;
                EngineLog.Info("background services: the content service is reachable again; the app is online");
                break;
        }
    }

    private IEnumerator AsyncTakeConfig(byte[] body)
    {
        yield return null;
        if (ContentAnswers.Config(body) is not { } config)
        {
            RestartLoop();
            yield break;
        }
        GlobalData.gameConfig = config;
        Send(config.RQAdConfig, REQUEST_AD_CONFIG);
    }
}

public enum BackgroundState
{
    Idle,
    Waiting,
    Requesting,
    Finished,
}
