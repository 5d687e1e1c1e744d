/*
 * Tests the category bar's layout, selection and scrolling with bars of chosen widths.
 * CleanAndLoadCategoryUI rebuilds the row over several frames, so a test steps the host until the
 * bar is ready before it measures. Selecting is a routine too, moving the indicator and the scroll
 * offset over time; StartSelect runs it to its end for the scrolling test.
 */
using System.Numerics;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Engine.UI;
using EboPaint.Tests.Widgets;

namespace EboPaint.Tests.Catalog;

public class CategoryBarTests
{
    private sealed class Listener : CategoryItemDelegate
    {
        public List<(int Index, Category Category)> Selected { get; } = new();
        public void OnSelectedCategory(int itemIndex, Category category) => Selected.Add((itemIndex, category));
        public void OnBack() { }
    }

    private static (WidgetHost Ui, CategoryController Bar, Listener Listener) Bar(float width)
    {
        var ui = new WidgetHost();
        var listener = new Listener();
        var bar = ui.Canvas.AddChild(new CategoryController { categoryItemDelegate = listener, padding = 24, spacing = 20 });
        bar.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 60));
        bar.Pivot = Vector2.Zero;
        ui.Step();
        return (ui, bar, listener);
    }

    /// <summary>
    /// The ids start at 1 while the positions start at 0, so the two cannot be mixed up unnoticed.
    /// </summary>
    private static List<Category> Categories(int count) =>
        Enumerable.Range(0, count).Select(i => new Category { title = $"Category {i}", categoryID = i + 1 }).ToList();

    [Fact]
    public void A_rebuild_lays_the_names_out_one_frame_apart_and_selects_the_first()
    {
        var (ui, bar, _) = Bar(1000);
        bar.CleanAndLoadCategoryUI(Categories(3));
        // The bar must report itself unready straight after the call, since the names are placed
        // in the frames that follow.
        Assert.False(bar.Ready());
        ui.Step(3);
        Assert.True(bar.Ready());
        var items = bar.categories;
        Assert.Equal(3, items.Count);
        // Items are positioned by their centres: the first lies at the padding of 24 plus half its
        // own width, and the next one a gap of 20 beyond its edge.
        Assert.Equal(24 + items[0].Width / 2, items[0].AnchoredPosition.X, 1);
        Assert.Equal(items[0].AnchoredPosition.X + items[0].Width / 2 + 20 + items[1].Width / 2, items[1].AnchoredPosition.X, 1);
        float row = 2 * 24 + items.Sum(i => i.Width) + 2 * 20;
        Assert.Equal(row, bar.categoryContent.Width, 1);
        Assert.Equal(0, bar.GetSelectedIndex());
        Assert.True(items[0].IsSelected);
        Assert.Equal(items[0].AnchoredPosition.X, bar.imgCategoryIndicator.AnchoredPosition.X, 1);
        Assert.True(items[0].Width > UICategoryItem.PADDING);
    }

    [Fact]
    public void A_tap_moves_the_indicator_tells_the_owner_and_a_second_tap_on_it_does_nothing()
    {
        var (ui, bar, listener) = Bar(1000);
        bar.CleanAndLoadCategoryUI(Categories(3));
        ui.Step(3);
        ui.Host.Click(bar.categories[2].ScreenRect.Center);
        Assert.Equal(2, listener.Selected.Single().Index);
        ui.Wait(0.4f);
        Assert.Equal(bar.categories[2].AnchoredPosition.X, bar.imgCategoryIndicator.AnchoredPosition.X, 1);
        Assert.False(bar.categories[0].IsSelected);
        // A row narrower than the bar never scrolls.
        Assert.Equal(0, bar.scrollRect.Offset.X);
        // The listener still holds one entry after this, so a tap on the selected item is not
        // reported again.
        ui.Host.Click(bar.categories[2].ScreenRect.Center);
        Assert.Single(listener.Selected);
    }

    [Fact]
    public void In_a_row_wider_than_the_bar_the_selection_comes_to_the_middle_within_the_row_s_ends()
    {
        var (ui, bar, _) = Bar(400);
        bar.CleanAndLoadCategoryUI(Categories(12));
        ui.Step(3);
        var item = bar.categories[5];
        float x = item.AnchoredPosition.X;
        ui.StartSelect(bar, 5);
        // The bar is 400 wide, so an item comes to the middle when the offset is its centre minus
        // 200.
        Assert.Equal(x - 200, bar.scrollRect.Offset.X, 1);

        ui.StartSelect(bar, 11);
        // Centring the last item would scroll past the end of the row, so the offset stops at the
        // row's width minus the bar's 400.
        Assert.Equal(bar.categoryContent.Width - 400, bar.scrollRect.Offset.X, 1);
    }

    [Fact]
    public void A_rebuild_while_a_selection_waits_skips_its_indicator_move()
    {
        var (ui, bar, _) = Bar(1000);
        bar.CleanAndLoadCategoryUI(Categories(4));
        ui.Step(3);
        // The routine is caught after one frame, and the rebuild then leaves two items, so index 3
        // no longer exists. The routine must end without touching the indicator, which belongs to
        // the new first item.
        var routine = bar.StartRoutine(bar.SetSelectedIndex(3));
        ui.Step();
        bar.CleanAndLoadCategoryUI(Categories(2));
        ui.Wait(0.5f);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, bar.GetSelectedIndex());
        Assert.Equal(bar.categories[0].AnchoredPosition.X, bar.imgCategoryIndicator.AnchoredPosition.X, 1);
    }
}

internal static class CategoryBarSteps
{
    /// <summary>Selects an item through the bar's routine and runs it to its end.</summary>
    public static void StartSelect(this WidgetHost ui, CategoryController bar, int index)
    {
        bar.StartRoutine(bar.SetSelectedIndex(index));
        // Callers read the scroll offset right after this, so the wait has to outlast the
        // movement.
        ui.Wait(0.4f);
    }
}
