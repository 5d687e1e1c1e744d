using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Hosting;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>
/// Starts the game on one artwork from outside the menu (the command line, the gallery): the artwork's files are
/// taken from the data folder, or installed there from the built-in library first, its record is handed to the
/// game through the catalog store, and the game scene loads behind the "Loading..." popup.
/// </summary>
public static class GameLauncher
{
    /// <summary>
    /// The record of <paramref name="itemID"/>: the player's own copy when they played it, else the built-in library's
    /// (whose play files are copied into the data folder when missing there), else a bare record. A bare record of an
    /// artwork whose files are nowhere meets the game's load failure, which says so to the player.
    /// </summary>
    public static GameData Prepare(int itemID, string? packagesRoot)
    {
        var record = GlobalData.userArts?.dataList.FirstOrDefault(g => g.itemID == itemID);
        var entry = packagesRoot is null ? null : LibraryIndexFile.Read(packagesRoot).Index?.Find(itemID);
        if (entry is not null && packagesRoot is not null)
        {
            try
            {
                PackageFiles.Install(packagesRoot, itemID, GlobalData.DataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"game: the built-in artwork {itemID} could not be copied into the data folder", e);
            }
            record ??= entry.ToGameData(DateOnly.FromDateTime(DateTime.Now), out _)
                ?? new GameData { itemID = itemID, title = entry.title, width = entry.width, height = entry.height, totalPieces = entry.totalPieces, totalColors = entry.totalColors };
        }
        return record ?? new GameData { itemID = itemID };
    }

    /// <summary>Hands <paramref name="game"/> to the game scene and loads it behind the loading popup.</summary>
    public static void Open(EngineHost host, GameData game, bool replay = false)
    {
        GlobalData.selectedGameData = game;
        GlobalData.requestReplay = replay;
        GlobalPopupController.ShowFullScreenPopup(SampleSVGTest.LoadingText, () => host.Scenes.Load(GameScene.SceneName));
    }
}
