using EboPaint.Catalog;
using EboPaint.Data;

namespace EboPaint.Net;

/// <summary>Reading the content service's JSON answers: ASCII, into the named record; an unreadable answer is none.</summary>
public static class ContentAnswers
{
    public static GameConfig? Config(byte[] body) => Json.ParseAsciiOrNull<GameConfig>(body);

    /// <summary>A category or month list with at least one entry, else none.</summary>
    public static CategoryList? Categories(byte[] body) =>
        Json.ParseAsciiOrNull<CategoryList>(body) is { dataList.Count: > 0 } list ? list : null;

    /// <summary>An advertising configuration with at least one network, else none.</summary>
    public static AdConfigs? Ads(byte[] body) =>
        Json.ParseAsciiOrNull<AdConfigs>(body) is { listAdConfig.Count: > 0 } ads ? ads : null;

    /// <summary>True when the service refuses this app's version.</summary>
    public static bool IsTooOld(GameConfig config) => ServerUtil.APP_VERSION_CODE < config.MinVersionCode;

    /// <summary>Stores a daily answer: trimmed to the current month and the eleven before it.</summary>
    public static void TakeDailyList(CategoryList months)
    {
        GlobalData.TrimMonthList(months, GlobalData.STARTUP_MONTH_LIMIT);
        GlobalData.dailyList = months;
    }
}
