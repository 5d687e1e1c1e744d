using EboPaint.Data;
using EboPaint.MPlayer;

namespace EboPaint.Catalog.Menu;

public sealed partial class MenuSceneController
{
    /// <summary>The grid's top padding: under the header, and under the session list's strip in the Multi Players category.</summary>
    private int GridTopPadding =>
        ui.Metrics.TopPadding + (selectedCategory?.target == Category.TARGET_MPLAYER ? MPlayerSessionsBar.GridRoom : 0);

    public void ClearGrid()
    {
        requestMore = false;
        grid.Clear();
        ui.ShowEmpty(null);
        SlideHeaderBack();
    }

    /// <summary>
    /// Fills the grid under the header (and the session strip in the Multi Players category). The grid keeps the top
    /// padding its columns were made with, so a list that wants another one lays them out again.
    /// </summary>
    private void PrepareGrid(List<GameData> games, int visibleIndex)
    {
        int padding = GridTopPadding;
        grid.PrepareListGameData(games, padding, visibleIndex);
        if (grid.topPadding != padding) grid.Relayout(padding);
    }

    public void ShowSessionCards(List<GameData> games, string emptyText)
    {
        foreach (var game in games) MarkFromDisk(game);
        PrepareGrid(new List<GameData>(games), -1);
        ui.ShowLoading(false);
        ui.ShowEmpty(games.Count > 0 ? null : emptyText);
    }
}
