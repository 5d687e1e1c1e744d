using System.Globalization;

namespace EboPaint.Data;

/// <summary>One menu category. Fields in JSON order.</summary>
public class Category
{
    /// <summary>An artwork list.</summary>
    public const int TARGET_LIST_GAME = 1401;

    /// <summary>The multiplayer session list.</summary>
    public const int TARGET_MPLAYER = 1402;

    public const int TARGET_TRENDING = 1403;
    public const int TARGET_REWIND = 1404;

    /// <summary>Local My Arts categories.</summary>
    public const int CATEGORY_ALL_ARTS = 301;
    public const int CATEGORY_FINISHED = 302;
    public const int CATEGORY_ON_PROGRESS = 303;

    /// <summary>Text shown in the category bar and the download scene's drop-down.</summary>
    public string title = string.Empty;

    /// <summary>Key: the server's ID; month categories yyyyMM; 301-303 local; 1402-1404 feature categories.</summary>
    public int categoryID;

    /// <summary>Carried and stored; "" for local categories.</summary>
    public string requestUrl = string.Empty;

    /// <summary>Carried and stored (local categories: 2).</summary>
    public int columns;

    /// <summary>Carried and stored (local categories: 450).</summary>
    public int columnWidth;

    /// <summary>Carried and stored (local categories: 60).</summary>
    public int columnSpacing;

    /// <summary>Kind of list (TARGET_*); month categories show it as their header text.</summary>
    public int target;

    /// <summary>True for the three local categories.</summary>
    public bool local;

    /// <summary>Carried and stored.</summary>
    public int total;

    /// <summary>Picked in the download scene's drop-down.</summary>
    public bool selected;

    /// <summary>Adds "CategoryID" and "Target" in decimal.</summary>
    public void FetchParameters(FormParameters parameters)
    {
        parameters.Add(Constant.CategoryID, categoryID.ToString(CultureInfo.InvariantCulture));
        parameters.Add(Constant.Target, target.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"articles_{0}": the stored list of the category's artworks (content password).</summary>
    public string GetArticleFile() => GetArticleFile(categoryID);

    public static string GetArticleFile(int categoryID) =>
        "articles_" + categoryID.ToString(CultureInfo.InvariantCulture);

    public static Category CreateMPlayerCategory() => Feature("Multi Players", TARGET_MPLAYER);
    public static Category CreateTrendingCategory() => Feature("Trending", TARGET_TRENDING);
    public static Category CreateRewindCategory() => Feature("Rewind", TARGET_REWIND);

    /// <summary>A My Arts category: requestUrl "", columns 2, columnWidth 450, columnSpacing 60, target 1401, local.</summary>
    public static Category CreateLocalCategory(int categoryID, string title) => new()
    {
        title = title,
        categoryID = categoryID,
        requestUrl = string.Empty,
        columns = 2,
        columnWidth = 450,
        columnSpacing = 60,
        target = TARGET_LIST_GAME,
        local = true,
    };

    private static Category Feature(string title, int id) => new() { title = title, categoryID = id, target = id };
}

/// <summary>A list of categories: the content service's category and daily answers and the file "categories".</summary>
public class CategoryList
{
    public List<Category> dataList = new();

    public static CategoryList Create() => new();
}
