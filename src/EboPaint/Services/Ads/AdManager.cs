using System.Collections;
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.Game;

namespace EboPaint.Services.Ads;

/// <summary>
/// The advertising component, our own: its only ad is the rewarded "sponsored break", a full-window showcase of
/// artworks from the catalog. Once initialised it loads a break by preparing its pictures; the break is available
/// while they are at hand, and after each showing (watched or closed) the next one loads a frame later. With no
/// pictures at hand it is unavailable and tries again after <see cref="RetrySeconds"/>. Personalisation follows
/// the consent flag the services bridge passes in.
/// </summary>
public sealed class AdManager : Node, IRewardedVideo
{
    public const string AdPlatform = "ebo_paint";
    public const string AdSource = "ebo_showcase";
    public const string AdUnitName = "rewarded_sponsored_break";
    public const string AdFormat = "REWARDED_VIDEO";
    public const float RetrySeconds = 30f;

    private static readonly Isolated<AdManager?> Instance = new(() => null);

    private readonly ShowcaseSource source;
    private readonly Func<UINode?> overlayParent;
    private Showcase? loaded;
    private bool loading;
    private Action<bool>? rewardCallback;
    private SponsoredBreak? showing;

    public AdManager(ShowcaseSource source, Func<UINode?> overlayParent) : base(nameof(AdManager))
    {
        this.source = source;
        this.overlayParent = overlayParent;
    }

    public static AdManager? instance
    {
        get => Instance.Value;
        private set => Instance.Value = value;
    }

    /// <summary>Raised with true when a break has loaded, with false when none could be.</summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    /// <summary>Raised when a break starts showing.</summary>
    public event Action<AdImpression>? ImpressionReported;

    public bool IsInitialized { get; private set; }
    public bool available { get; private set; }

    /// <summary>True when the player allows personalised breaks.</summary>
    public bool ConsentFlag { get; private set; }

    public bool DoNotSell { get; private set; } = true;
    public bool ChildDirected { get; private set; } = true;

    /// <summary>The break on screen, if any.</summary>
    public SponsoredBreak? Showing => showing;

    protected override void OnEnterTree()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SetConsent(bool personalised) => ConsentFlag = personalised;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
    public void SetChildDirected(bool childDirected) => ChildDirected = childDirected;

    /// <summary>Starts the component a frame later; the first break then loads.</summary>
    public void Init() => StartRoutine(AsyncInit());

    public bool RewardAvailable() => available && loaded is { IsReady: true } && showing is null;

    public void ShowRewardAd(Action<bool> onFinished)
    {
        if (!RewardAvailable() || overlayParent() is not { } parent)
        {
            EngineLog.Info("ads: no sponsored break is ready");
            onFinished(false);
            return;
        }
        rewardCallback = onFinished;
        available = false;
        var showcase = loaded!;
        loaded = null;
        showing = parent.AddChild(new SponsoredBreak(showcase));
        showing.Finished += OnBreakFinished;
        ImpressionReported?.Invoke(new AdImpression(AdPlatform, AdSource, AdUnitName, AdFormat, 0));
    }

    private IEnumerator AsyncInit()
    {
        yield return WaitOneFrame.Instance;
        IsInitialized = true;
        EngineLog.Info($"ads: initialised (personalised {ConsentFlag}, child-directed {ChildDirected})");
        LoadRewardedVideo();
    }

    private void LoadRewardedVideo()
    {
        if (loading || Host is not { } host) return;
        loading = true;
        bool personalised = ConsentFlag;
        Task.Run(() => source.Prepare(personalised)).ContinueWith(t => host.MainThread.Post(() =>
        {
            loading = false;
            if (IsDestroyed) return;
            OnLoaded(t.IsCompletedSuccessfully ? t.Result : null);
        }), TaskScheduler.Default);
    }

    private void OnLoaded(Showcase? showcase)
    {
        if (showcase is { IsReady: true })
        {
            loaded = showcase;
            available = true;
            RewardedVideoAvailabilityChanged?.Invoke(true);
            return;
        }
        available = false;
        EngineLog.Info("ads: no sponsored break could be prepared (too few pictures at hand); trying again later");
        RewardedVideoAvailabilityChanged?.Invoke(false);
        StartRoutine(AsyncRetry(RetrySeconds));
    }

    private IEnumerator AsyncRetry(float seconds)
    {
        if (seconds > 0) yield return new WaitSeconds(seconds);
        else yield return WaitOneFrame.Instance;
        LoadRewardedVideo();
    }

    /// <summary>The break's end: watched to the end rewards, closed early is a failed showing.</summary>
    private void OnBreakFinished(bool watched)
    {
        var callback = rewardCallback;
        rewardCallback = null;
        showing = null;
        callback?.Invoke(watched);
        StartRoutine(AsyncRetry(0));
    }
}
