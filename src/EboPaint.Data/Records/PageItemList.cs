using System.Globalization;

namespace EboPaint.Data;

/// <summary>One promoted page of the menu's pager. Fields in JSON order.</summary>
public class PageItem
{
    /// <summary>The page's id: the number of its picture "page_{0}.png".</summary>
    public int ItemID;

    /// <summary>Where the page leads (an artwork, a category or a web address).</summary>
    public string TargetUrl = string.Empty;

    /// <summary>The analytics event name of a tap on the page.</summary>
    public string EventName = string.Empty;

    /// <summary>"page_{0}.png": the page's picture in the data folder.</summary>
    public static string GetThumbUrl(int itemID) => "page_" + itemID.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>Adds "ItemID" in decimal: the page a picture request asks for.</summary>
    public void FetchParameters(FormParameters parameters) =>
        parameters.Add(Constant.ItemID, ItemID.ToString(CultureInfo.InvariantCulture));
}

/// <summary>The answer of the promoted page request.</summary>
public class PageItemList
{
    public List<PageItem> pages = new();
}
