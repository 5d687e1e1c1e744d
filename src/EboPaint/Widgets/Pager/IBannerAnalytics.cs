using EboPaint.Engine.Core;

namespace EboPaint.Widgets.Pager;

/// <summary>Where a tap on a promoted page is reported.</summary>
public interface IBannerAnalytics
{
    void AnalyticsClickBanner(string eventName);
}

/// <summary>Until an analytics service is set up, banner taps are dropped with a log line.</summary>
public sealed class LoggedBannerAnalytics : IBannerAnalytics
{
    public static readonly LoggedBannerAnalytics Instance = new();

    public void AnalyticsClickBanner(string eventName) => EngineLog.Info($"analytics: not initialised, click_banner {eventName} dropped");
}
