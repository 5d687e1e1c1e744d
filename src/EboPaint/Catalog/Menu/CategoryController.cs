using System.Collections;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// The horizontal bar of category names above the menu's grid, with an indicator that slides under the selected
/// name. A tap selects a name, brings it to the middle when the row is wider than the bar and tells the
/// <see cref="categoryItemDelegate"/>. The row scrolls sideways by dragging or with Shift and the wheel; the plain
/// wheel goes on to the grid.
/// </summary>
public sealed class CategoryController : UINode
{
    public const float IndicatorHeight = 4f;

    public readonly ScrollView scrollRect;
    public readonly Image imgCategoryIndicator;

    private readonly List<UICategoryItem> _categories = new();
    private Tween? _indicatorX;
    private Tween? _indicatorWidth;
    private Tween? _rowX;

    public CategoryController(string? name = null) : base(name ?? nameof(CategoryController))
    {
        scrollRect = AddChild(new ScrollView("scrollRect")
        {
            Horizontal = true,
            Vertical = false,
            ContentFillsHeight = true,
            ShowScrollbar = false,
            RaycastTarget = true,
        });
        scrollRect.Fill();
        imgCategoryIndicator = categoryContent.AddChild(new Image("imgCategoryIndicator") { Color = Theme.Accent, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        imgCategoryIndicator.AnchorMin = imgCategoryIndicator.AnchorMax = new Vector2(0, 1);
        imgCategoryIndicator.Pivot = new Vector2(0.5f, 1);
        imgCategoryIndicator.SetActive(false);
    }

    /// <summary>The scrolled row of names.</summary>
    public UINode categoryContent => scrollRect.Content;

    public int padding = 24;
    public int spacing = 20;
    public float centerDuration = 0.25f;

    public CategoryItemDelegate? categoryItemDelegate;

    public int selectedCategoryIndex { get; private set; } = -1;

    /// <summary>True while the bar rebuilds or animates a selection.</summary>
    public bool suspend { get; private set; }

    /// <summary>Counts rebuilds, so a selection waiting to place the indicator knows when the bar changed under it.</summary>
    public int version { get; private set; } = 1001;

    public IReadOnlyList<UICategoryItem> categories => _categories;

    /// <summary>Rebuilds the bar from <paramref name="listCategory"/>, one frame apart: clean, build, enable.</summary>
    public void CleanAndLoadCategoryUI(IReadOnlyList<Category> listCategory)
    {
        scrollRect.StopMovement();
        scrollRect.Horizontal = false;
        suspend = true;
        StopAllRoutines();
        StartRoutine(AsyncRebuild(listCategory.ToList()));
    }

    public bool Ready() => !suspend;

    public int GetSelectedIndex() => selectedCategoryIndex;

    public Category? GetSelectedCategory() =>
        selectedCategoryIndex >= 0 && selectedCategoryIndex < _categories.Count ? _categories[selectedCategoryIndex].category : null;

    /// <summary>Selects an item without animation and places the indicator 0.3 s later, unless the bar was rebuilt meanwhile.</summary>
    public IEnumerator SetSelectedIndex(int index)
    {
        if (index < 0 || index >= _categories.Count || index == selectedCategoryIndex) yield break;
        if (selectedCategoryIndex >= 0 && selectedCategoryIndex < _categories.Count) _categories[selectedCategoryIndex].DeSelected();
        var item = _categories[index];
        item.SetSelected();
        selectedCategoryIndex = index;
        if (RowWidth > ViewportWidth) scrollRect.ScrollTo(new Vector2(-CentringX(item), 0));
        int seen = version;
        yield return new WaitSeconds(0.3f);
        if (seen != version) yield break;
        KillIndicatorTweens();
        PlaceIndicator(item);
        imgCategoryIndicator.SetActive(true);
    }

    private float RowWidth => categoryContent.Width;

    private float ViewportWidth => scrollRect.LocalRect.Width;

    private IEnumerator AsyncRebuild(List<Category> list)
    {
        yield return null;
        Clean();
        if (list.Count == 0)
        {
            suspend = false;
            yield break;
        }
        imgCategoryIndicator.SetActive(true);
        yield return null;
        Build(list);
        yield return null;
        scrollRect.Horizontal = true;
        suspend = false;
    }

    private void Clean()
    {
        KillIndicatorTweens();
        _rowX?.Kill();
        imgCategoryIndicator.SetActive(false);
        foreach (var item in _categories) item.Destroy();
        _categories.Clear();
        version++;
        selectedCategoryIndex = -1;
        categoryContent.SizeDelta = categoryContent.SizeDelta with { X = 2 * padding };
        scrollRect.ScrollTo(Vector2.Zero);
    }

    private void Build(List<Category> list)
    {
        float height = scrollRect.LocalRect.Height;
        float x = padding, width = 2 * padding;
        for (int i = 0; i < list.Count; i++)
        {
            var item = categoryContent.AddChild(new UICategoryItem());
            item.SizeDelta = new Vector2(0, height);
            item.SetCategory(list[i]);
            item.itemIndex = i;
            // Anchored at the row's top-left, pivot at the top middle: the x is the item's centre.
            item.AnchorMin = item.AnchorMax = Vector2.Zero;
            item.Pivot = new Vector2(0.5f, 0);
            item.AnchoredPosition = new Vector2(x + item.SizeDelta.X / 2, 0);
            var tapped = item;
            item.OnClick.AddListener(() => OnItemClicked(tapped));
            _categories.Add(item);
            width += item.SizeDelta.X + spacing;
            x += item.SizeDelta.X + spacing;
        }
        imgCategoryIndicator.SetAsLastSibling();
        PlaceIndicator(_categories[0]);
        categoryContent.SizeDelta = categoryContent.SizeDelta with { X = width - spacing };
        selectedCategoryIndex = 0;
        _categories[0].SetSelected();
    }

    private void OnItemClicked(UICategoryItem item)
    {
        if (suspend || item.itemIndex == selectedCategoryIndex || Host is not { } host) return;
        suspend = true;
        imgCategoryIndicator.SetActive(true);
        if (selectedCategoryIndex >= 0 && selectedCategoryIndex < _categories.Count) _categories[selectedCategoryIndex].DeSelected();
        item.SetSelected();
        selectedCategoryIndex = item.itemIndex;

        KillIndicatorTweens();
        var bar = imgCategoryIndicator;
        _indicatorX = host.Tweens.Float(bar.AnchoredPosition.X, item.AnchoredPosition.X, centerDuration,
            v => bar.AnchoredPosition = bar.AnchoredPosition with { X = v }, Ease.OutCubic).SetOwner(this);
        _indicatorWidth = host.Tweens.Float(bar.SizeDelta.X, IndicatorWidth(item), centerDuration,
            v => bar.SizeDelta = bar.SizeDelta with { X = v }, Ease.OutCubic).SetOwner(this);

        if (RowWidth > ViewportWidth)
        {
            _rowX?.Kill();
            float target = -CentringX(item);
            _rowX = host.Tweens.Float(scrollRect.Offset.X, target, centerDuration, v => scrollRect.ScrollTo(new Vector2(v, 0)), Ease.OutCubic)
                .SetOwner(this).OnComplete(() => suspend = false);
        }
        else
        {
            suspend = false;
        }
        if (item.category is { } category) categoryItemDelegate?.OnSelectedCategory(item.itemIndex, category);
    }

    /// <summary>The row's x that centres the item: at most 0, at least the viewport's width less the row's.</summary>
    private float CentringX(UICategoryItem item) =>
        MathF.Max(MathF.Min(0, ViewportWidth / 2 - item.AnchoredPosition.X), ViewportWidth - RowWidth);

    private void PlaceIndicator(UICategoryItem item)
    {
        imgCategoryIndicator.AnchoredPosition = new Vector2(item.AnchoredPosition.X, -4);
        imgCategoryIndicator.SizeDelta = new Vector2(IndicatorWidth(item), IndicatorHeight);
    }

    private static float IndicatorWidth(UICategoryItem item) => MathF.Max(12, item.SizeDelta.X - UICategoryItem.PADDING);

    private void KillIndicatorTweens()
    {
        _indicatorX?.Kill();
        _indicatorWidth?.Kill();
    }
}
