using EboPaint.Data;
using EboPaint.Services;
using EboPaint.State.Popups;
using EboPaint.Widgets.Pager;

namespace EboPaint.Catalog.Menu;

/// <summary>What the menu hands to other parts of the app: the multiplayer flow and the analytics of page taps.</summary>
public sealed class MenuServices
{
    public static MenuServices Current { get; set; } = new();

    public IMultiplayerFlow Multiplayer { get; set; } = new ComingSoonMultiplayer();

    public IBannerAnalytics Analytics { get; set; } = new CloudBannerAnalytics();
}

/// <summary>Page taps go to the services bridge once it runs; before that they are dropped with a log line.</summary>
public sealed class CloudBannerAnalytics : IBannerAnalytics
{
    public void AnalyticsClickBanner(string eventName)
    {
        if (CloudServicesUtil.instance is { } services) services.AnalyticsClickBanner(eventName);
        else LoggedBannerAnalytics.Instance.AnalyticsClickBanner(eventName);
    }
}

/// <summary>Playing an artwork together with others, reached from the menu.</summary>
public interface IMultiplayerFlow
{
    /// <summary>Opens a session on <paramref name="game"/>: one everyone can join when <paramref name="unlockedSession"/>, else one for friends with its number.</summary>
    void OpenSession(GameData game, bool unlockedSession);

    /// <summary>The Multi Players category was chosen: list the open sessions.</summary>
    void ShowSessions(Category category);
}

/// <summary>Until playing together exists, the menu says it is on its way.</summary>
public sealed class ComingSoonMultiplayer : IMultiplayerFlow
{
    public const string ComingSoonText = "Playing together is coming soon!\nStay tuned...";

    public void OpenSession(GameData game, bool unlockedSession) => GlobalPopupController.ShowToastDialog(ComingSoonText, 2f);

    public void ShowSessions(Category category) => GlobalPopupController.ShowToastDialog(ComingSoonText, 2f);
}
