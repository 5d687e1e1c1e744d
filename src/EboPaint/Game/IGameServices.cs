using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.State;

namespace EboPaint.Game;

/// <summary>The outside services the game scene reports to and asks for rewards: analytics, play reports and the rewarded video.</summary>
public interface IGameServices
{
    IGameAnalytics Analytics { get; }
    IPlayReports PlayReports { get; }
    IRewardedVideo Ads { get; }
}

/// <summary>The game's analytics events.</summary>
public interface IGameAnalytics
{
    void AnalyticsPlayArt(int itemID, int totalRegion, int finished);
    void AnalyticsUseBooster(string booster);
    void AnalyticsGainReward(string reward);
    void AnalyticsCompletedArt(int itemID);
    void AnalyticsSaveArt(string saveKind);
}

/// <summary>The two play records the content service keeps.</summary>
public interface IPlayReports
{
    /// <summary>A visit's result: how many pieces are coloured and whether the artwork is finished.</summary>
    void StatUserPlay(GameData game, int pieces, bool finished);

    /// <summary>A visit that lasted three minutes.</summary>
    void CommitArtPlay(GameData game);
}

/// <summary>A video the player may watch for boosters.</summary>
public interface IRewardedVideo
{
    bool RewardAvailable();

    /// <summary>Shows the video; <paramref name="onFinished"/> runs on the main thread with true when it was watched to the end.</summary>
    void ShowRewardAd(Action<bool> onFinished);
}

/// <summary>The services the game scene uses; start-up replaces the parts that outside services provide.</summary>
public sealed class GameServices : IGameServices
{
    public static GameServices Current { get; set; } = new();

    public IGameAnalytics Analytics { get; set; } = new LoggedAnalytics();
    public IPlayReports PlayReports { get; set; } = new OfflinePlayReports();
    public IRewardedVideo Ads { get; set; } = new NoRewardedVideo();
}

/// <summary>Until analytics is set up, events are dropped with a log line.</summary>
public sealed class LoggedAnalytics : IGameAnalytics
{
    public void AnalyticsPlayArt(int itemID, int totalRegion, int finished) => Drop($"play_art {itemID} {totalRegion} {finished}");
    public void AnalyticsUseBooster(string booster) => Drop(booster);
    public void AnalyticsGainReward(string reward) => Drop(reward);
    public void AnalyticsCompletedArt(int itemID) => Drop($"completed_art {itemID}");
    public void AnalyticsSaveArt(string saveKind) => Drop(saveKind);

    private static void Drop(string what) => EngineLog.Info($"analytics: not initialised, {what} dropped");
}

/// <summary>Play reports go only to a content service the app is online with; until one is set up there is none.</summary>
public sealed class OfflinePlayReports : IPlayReports
{
    public void StatUserPlay(GameData game, int pieces, bool finished) => Skip("device info", game);
    public void CommitArtPlay(GameData game) => Skip("art play", game);

    private static void Skip(string what, GameData game)
    {
        if (GlobalGameState.ONLINE_MODE && GlobalData.gameConfig is not null)
            EngineLog.Info($"play report: no content service to send the {what} record of artwork {game.itemID} to");
    }
}

/// <summary>No advertising network: no video is ever available.</summary>
public sealed class NoRewardedVideo : IRewardedVideo
{
    public bool RewardAvailable() => false;
    public void ShowRewardAd(Action<bool> onFinished) => onFinished(false);
}
