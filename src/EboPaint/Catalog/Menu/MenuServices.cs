using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.MPlayer;
using EboPaint.Widgets.Pager;

namespace EboPaint.Catalog.Menu;

/// <summary>What the menu hands to other parts of the app: the multiplayer flow and the analytics of page taps.</summary>
public sealed class MenuServices
{
    public static MenuServices Current { get; set; } = new();

    /// <summary>Makes the multiplayer flow of one visit of the menu.</summary>
    public Func<IMultiplayerMenu, IMultiplayerFlow> Multiplayer { get; set; } = MenuMultiplayer.Attach;

    public IBannerAnalytics Analytics { get; set; } = LoggedBannerAnalytics.Instance;
}

/// <summary>Playing an artwork together with others, reached from the menu.</summary>
public interface IMultiplayerFlow
{
    /// <summary>Opens a session on <paramref name="game"/>: one everyone can join when <paramref name="unlockedSession"/>, else one for friends with its number.</summary>
    void OpenSession(GameData game, bool unlockedSession);

    /// <summary>The Multi Players category was chosen: list the artworks with open sessions.</summary>
    void ShowSessions(Category category);

    /// <summary>Another category was chosen: the session list's controls go.</summary>
    void HideSessions();

    /// <summary>A card of the session list was tapped: show the sessions painting its artwork.</summary>
    void ShowSessionDetail(GameData game);

    /// <summary>The play start after entering a session failed: the session is left.</summary>
    void OnPlayStartFailed();
}

/// <summary>What the multiplayer flow uses of the menu it runs in.</summary>
public interface IMultiplayerMenu
{
    MenuSceneObjects ui { get; }

    Category? selectedCategory { get; }

    /// <summary>A card is lifted (or on its way back): the menu takes no other action.</summary>
    bool suspendClickAction { get; }

    /// <summary>The flow's own objects live as long as the menu: they are added under it.</summary>
    T AddChild<T>(T child) where T : Node;

    /// <summary>Empties the grid and brings the header back, for a list about to be asked for again.</summary>
    void ClearGrid();

    /// <summary>Shows the artworks that have open sessions in the grid, or the note that there is none.</summary>
    void ShowSessionCards(List<GameData> games, string emptyText);

    /// <summary>Opens <see cref="GlobalData.selectedGameData"/> as in normal play: its missing files fetched, then the game.</summary>
    void HandlePlayItem();
}
