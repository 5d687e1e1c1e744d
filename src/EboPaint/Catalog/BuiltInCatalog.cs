using EboPaint.Data;

namespace EboPaint.Catalog;

/// <summary>The built-in library as a catalog: its categories, for an offline start that has never been online.</summary>
public static class BuiltInCatalog
{
    public static CategoryList? Categories(string? packagesRoot)
    {
        if (packagesRoot is null || LibraryIndexFile.Read(packagesRoot).Index is not { } index) return null;
        var list = CategoryList.Create();
        foreach (var category in index.categories.OrderBy(c => c.Order))
            list.dataList.Add(new Category
            {
                title = category.Name,
                categoryID = category.Id,
                requestUrl = string.Empty,
                columns = 2,
                columnWidth = 450,
                columnSpacing = 60,
                target = Category.TARGET_LIST_GAME,
            });
        return list.dataList.Count > 0 ? list : null;
    }
}
