namespace EboPaint.Data;

/// <summary>A list of artworks: answers of the content service and the player's lists.</summary>
public class GameDataList
{
    public List<GameData> dataList = new();

    public static GameDataList Create() => new();

    /// <summary>The first record with this itemID, or null.</summary>
    public GameData? SearchGameData(int itemID)
    {
        if (dataList is null) return null;
        foreach (var item in dataList)
            if (item is not null && item.itemID == itemID) return item;
        return null;
    }

    /// <summary>Appends the record, creating the list when absent.</summary>
    public void AddNewItem(GameData gameData)
    {
        dataList ??= new();
        dataList.Add(gameData);
    }

    /// <summary>Sorts by dateCreated ascending (ordinal, stable) and then reverses: newest first.</summary>
    public void SortGameData()
    {
        if (dataList is null) return;
        var sorted = dataList.OrderBy(g => g, GameDataDateTimeComparer.Instance).ToList();
        sorted.Reverse();
        dataList.Clear();
        dataList.AddRange(sorted);
    }
}
