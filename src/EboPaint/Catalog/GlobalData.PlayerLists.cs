using EboPaint.Data;

namespace EboPaint.Catalog;

public static partial class GlobalData
{
    /// <summary>Moves the artwork to the front of the played lists and writes "played_arts" then "played_arts_2".</summary>
    public static void CacheArt(GameData gameData)
    {
        userArts ??= GameDataList.Create();
        userArtsInt ??= IntDataList.Create();
        int i = userArtsInt.dataList.IndexOf(gameData.itemID);
        if (i >= 0)
        {
            userArtsInt.dataList.RemoveAt(i);
            if (i < userArts.dataList.Count) userArts.dataList.RemoveAt(i);
        }
        userArtsInt.dataList.Insert(0, gameData.itemID);
        userArts.dataList.Insert(0, gameData);
        SealedLists.Write(PathOf(DataFiles.UserArts), Constant.LocalPassword, userArts);
        SealedLists.Write(PathOf(DataFiles.UserArtsID), Constant.LocalPassword, userArtsInt);
    }

    /// <summary>Moves the ID to the front of the finished list and writes "finished".</summary>
    public static void CacheFinishedArt(int itemID)
    {
        arrayFinishedArt ??= IntDataList.Create();
        arrayFinishedArt.dataList.Remove(itemID);
        arrayFinishedArt.dataList.Insert(0, itemID);
        SealedLists.Write(PathOf(DataFiles.FinishedArts), Constant.LocalPassword, arrayFinishedArt);
    }

    /// <summary>Removes the ID from the finished list and writes "finished"; nothing when absent.</summary>
    public static void RemoveFinishedArt(int itemID)
    {
        if (arrayFinishedArt is null || !arrayFinishedArt.dataList.Remove(itemID)) return;
        SealedLists.Write(PathOf(DataFiles.FinishedArts), Constant.LocalPassword, arrayFinishedArt);
    }

    /// <summary>
    /// Updates the in-memory All Arts and On Progress lists for a saved artwork. Runs before
    /// <see cref="CacheArt"/>, so the artwork's position in the played list is still its previous one.
    /// </summary>
    public static void CacheArtInCategory(GameData gameData, bool finished)
    {
        var all = SearchGameDataInCategory(Category.CATEGORY_ALL_ARTS).gameDatas;
        var onProgress = SearchGameDataInCategory(Category.CATEGORY_ON_PROGRESS).gameDatas;
        int i = userArtsInt?.dataList.IndexOf(gameData.itemID) ?? -1;

        if (i < 0)
        {
            all.Insert(0, gameData);
            if (!finished) onProgress.Insert(0, gameData);
            return;
        }

        RemoveAtOrFirst(all, i, gameData.itemID);
        all.Insert(0, gameData);
        if (finished)
        {
            RemoveFirst(onProgress, gameData.itemID);
            return;
        }
        if (arrayFinishedArt is null || !arrayFinishedArt.dataList.Contains(gameData.itemID))
            RemoveFirst(onProgress, gameData.itemID);
        onProgress.Insert(0, gameData);
    }

    /// <summary>Moves the artwork to the front of the in-memory Finished list (before <see cref="CacheFinishedArt"/> runs).</summary>
    public static void CacheFinishedArtInCategory(GameData gameData)
    {
        var finishedList = SearchGameDataInCategory(Category.CATEGORY_FINISHED).gameDatas;
        int i = arrayFinishedArt?.dataList.IndexOf(gameData.itemID) ?? -1;
        if (i >= 0) RemoveAtOrFirst(finishedList, i, gameData.itemID);
        finishedList.Insert(0, gameData);
    }

    /// <summary>Removes the artwork from the in-memory Finished list; nothing when it is not a finished artwork.</summary>
    public static void RemoveFinishedArtInCategory(int itemID)
    {
        var finishedList = SearchGameDataInCategory(Category.CATEGORY_FINISHED).gameDatas;
        int i = arrayFinishedArt?.dataList.IndexOf(itemID) ?? -1;
        if (i >= 0) RemoveAtOrFirst(finishedList, i, itemID);
    }

    /// <summary>The fixed order the game scene uses when it saved progress on an unfinished artwork.</summary>
    public static void OnProgressSaved(GameData game)
    {
        CacheArtInCategory(game, false);
        RemoveFinishedArtInCategory(game.itemID);
        game.isFinished = false;
        RemoveFinishedArt(game.itemID);
        CacheArt(game);
    }

    /// <summary>The fixed order the game scene uses when an artwork was completed.</summary>
    public static void OnArtCompleted(GameData game)
    {
        game.isFinished = true;
        CacheFinishedArtInCategory(game);
        CacheArtInCategory(game, true);
        CacheFinishedArt(game.itemID);
        CacheArt(game);
    }

    /// <summary>
    /// Removes the artwork from a My Arts view at <paramref name="position"/>, its place in the list the view
    /// mirrors. The player's three files are written one after another, so after an interrupted save a view can
    /// be out of step with them; the artwork is then looked up by its ID, so that neither another artwork is
    /// dropped nor this one left behind.
    /// </summary>
    private static void RemoveAtOrFirst(List<GameData> list, int position, int itemID)
    {
        if (position < list.Count && list[position].itemID == itemID) list.RemoveAt(position);
        else RemoveFirst(list, itemID);
    }

    private static void RemoveFirst(List<GameData> list, int itemID)
    {
        int index = list.FindIndex(g => g.itemID == itemID);
        if (index >= 0) list.RemoveAt(index);
    }
}
