using EboPaint.Data;
using EboPaint.State.Popups;
using EboPaint.Widgets.Pager;

namespace EboPaint.Catalog.Menu;

/// <summary>What the menu hands to other parts of the app: the multiplayer flow and the analytics of page taps.</summary>
public sealed class MenuServices
{
    public static MenuServices Current { get; set; } = new();

    public IMultiplayerFlow Multiplayer { get; set; } = new ComingSoonMultiplayer();

    /// <summary>Where page taps are reported; start-up points it at the services bridge.</summary>
    public IBannerAnalytics Analytics { get; set; } = LoggedBannerAnalytics.Instance;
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
