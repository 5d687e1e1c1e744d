using EboPaint.Data;

namespace EboPaint.Catalog.Menu;

/// <summary>Hears of taps on the category bar.</summary>
public interface CategoryItemDelegate
{
    void OnSelectedCategory(int itemIndex, Category category);

    void OnBack();
}
