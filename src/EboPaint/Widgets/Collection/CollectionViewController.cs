using System.Collections;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Core;
using EboPaint.Engine.Input;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets.Collection;

/// <summary>
/// A vertically scrolling grid of cards of different heights in columns of equal width, each new card going to the
/// shortest column. Only cards near the visible area have views: they are made through the
/// <see cref="CollectionViewDelegate"/> as they come within <see cref="extendViewPort"/> of it, hidden as they leave
/// and shown again when they return. Pictures load only while the list moves slower than
/// <see cref="FAST_VELOCITY"/>, and a cleared grid destroys its views a few per frame. It scrolls with the wheel and
/// the trackpad, by dragging and flinging, and with Page Up, Page Down, Home and End.
/// <para>
/// Units are the canvas's. Slots are laid out in the content's space with y upward from its top (see
/// <see cref="ItemPosition"/>); the scroll offset is 0 at the top and grows towards later cards.
/// </para>
/// </summary>
public sealed class CollectionViewController : UINode
{
    /// <summary>Above this speed (units per second) cards come and go without loading pictures.</summary>
    public const float FAST_VELOCITY = 450f;

    /// <summary>Below this speed the scroll step has nothing to do.</summary>
    public const float MIN_VELOCITY = 0.1f;

    /// <summary>Views a clean-up task destroys before it waits for the next frame.</summary>
    public const int CLEAN_BATCH = 20;

    /// <summary>Seconds a tapped card takes to scroll fully into view.</summary>
    public const float CENTER_SECONDS = 0.1f;

    public int columnWidth = 450;
    public int columnSpacing = 60;
    public int verticalSpacing = 60;
    public int paddingBottom;
    public int extendViewPort = 300;
    public int offsetClientSizeTop;
    public int offsetClientSizeBottom;

    /// <summary>Columns a fill makes; 0 leaves it to the device (3 on a tablet, else 2).</summary>
    public int columnCount;

    /// <summary>When set, fills are ignored and scrolling is not processed.</summary>
    public bool stopCollection;

    /// <summary>Page Up, Page Down, Home and End scroll the grid while set (and no text field has the keyboard).</summary>
    public bool acceptsKeys = true;

    public CollectionViewDelegate? collectionViewDelegate;

    public readonly ScrollView scrollRect;

    private readonly List<object?> _gameDatas = new();
    private readonly List<CollectionViewColumn> _columns = new();
    private Tween? _centering;

    public CollectionViewController(string? name = null) : base(name ?? nameof(CollectionViewController))
    {
        scrollRect = AddChild(new ScrollView("scrollRect") { Vertical = true, Horizontal = false, ContentFillsWidth = true });
        scrollRect.Fill();
    }

    /// <summary>The scrolled content that holds the cards.</summary>
    public UINode listContent => scrollRect.Content;

    public int viewPortWidth { get; private set; }
    public int viewPortHeight { get; private set; }
    public int totalColoumn => _columns.Count;
    public bool enableScroll { get; private set; }
    public bool scrollTooFast { get; private set; }
    public float savePrevListPosition { get; private set; }
    public int totalCleanTask { get; private set; }

    /// <summary>The fill's top padding; fixed by the fill that made the columns.</summary>
    public int topPadding { get; private set; }

    /// <summary>The grid's data items, in item order.</summary>
    public IReadOnlyList<object?> gameDatas => _gameDatas;

    public IReadOnlyList<CollectionViewColumn> collectionViewColumns => _columns;

    /// <summary>The content's scroll offset: 0 at the top, growing towards later cards.</summary>
    public float ScrollOffset => scrollRect.Offset.Y;

    /// <summary>Fills the grid with <paramref name="listGameData"/> and shows it from the top.</summary>
    public void PrepareListGameData(IEnumerable listGameData, int topPadding)
    {
        if (stopCollection) return;
        PlaceNewItems(listGameData, topPadding);
        foreach (var column in _columns) column.ShowFromTop();
        MoveTo(0);
        enableScroll = true;
    }

    /// <summary>Fills the grid and scrolls so that item <paramref name="visibleIndex"/> is at the top (as far as the list allows).</summary>
    public void PrepareListGameData(IEnumerable listGameData, int topPadding, int visibleIndex)
    {
        if (stopCollection) return;
        var items = listGameData.Cast<object?>().ToList();
        if (visibleIndex < 0 || visibleIndex >= items.Count)
        {
            PrepareListGameData(items, topPadding);
            return;
        }
        int start = _gameDatas.Count;
        PlaceNewItems(items, topPadding);
        float offset = OffsetShowing(start + visibleIndex);
        MoveTo(offset);
        foreach (var column in _columns) column.ShowAt(offset);
        enableScroll = true;
    }

    /// <summary>Appends items below the existing ones; the cards that come within reach at the bottom are made at once.</summary>
    public void PrepareAppendListGameData(IEnumerable listGameData)
    {
        if (stopCollection) return;
        int start = _gameDatas.Count;
        int position = 0;
        foreach (var item in listGameData)
        {
            if (item is GameData && _columns.Count > 0) Shortest().Place(start + position, item, PreferredSize(item));
            _gameDatas.Add(item);
            position++;
        }
        SetContentHeight();
        float offset = ScrollOffset;
        foreach (var column in _columns) column.Scroll(offset, 1);
    }

    /// <summary>
    /// Lays the grid out again for new settings (a resized window: other column widths or counts): the columns are
    /// made anew, every item is placed again, and the list shows the item that was first in view at the top, or
    /// <paramref name="uncovered"/> units above it when the owner's header covers that much less of the top
    /// padding than at rest (it has slid away with the list). The old cards go through the usual clean-up.
    /// </summary>
    public void Relayout(int newTopPadding, float uncovered = 0)
    {
        if (_columns.Count == 0) return;
        int first = GetFirstVisibleIndex(uncovered);
        var items = _gameDatas.ToList();
        Clear();
        _columns.Clear();
        if (first < 0)
        {
            PrepareListGameData(items, newTopPadding);
            return;
        }
        PrepareListGameData(items, newTopPadding, first);
        if (uncovered <= 0) return;
        float offset = Math.Clamp(ScrollOffset + uncovered, 0, MathF.Max(0, ContentHeight() - viewPortHeight));
        MoveTo(offset);
        foreach (var column in _columns) column.ShowAt(offset);
    }

    /// <summary>Removes every item; their views are destroyed over the next frames (see <see cref="IsAllCleanTaskCompleted"/>).</summary>
    public void Clear()
    {
        if (_columns.Count == 0) return;
        StopCentering();
        scrollRect.StopMovement();
        enableScroll = false;
        foreach (var column in _columns)
        {
            totalCleanTask++;
            StartRoutine(AsyncClean(column.TakeSlots()));
        }
        SetContentHeight(paddingBottom);
        scrollRect.ScrollTo(Vector2.Zero);
        _gameDatas.Clear();
        savePrevListPosition = 0;
    }

    /// <summary>The largest item index among the columns' last shown slots; -1 when no column shows any.</summary>
    public int GetLastVisibleIndex()
    {
        int last = -1;
        foreach (var column in _columns)
            if (column.ShowsAny) last = Math.Max(last, column.itemPositions[column.lastVisibleIndex].itemIndex);
        return last;
    }

    /// <summary>
    /// The item whose slot is highest in the visible area below the top padding (the part the owner's header may
    /// cover; <paramref name="uncovered"/> units less of it when the header has slid that far away), the lowest
    /// index on a tie; -1 when none.
    /// </summary>
    public int GetFirstVisibleIndex(float uncovered = 0)
    {
        float viewTop = -ScrollOffset - topPadding + uncovered;
        float viewBottom = -ScrollOffset - viewPortHeight;
        ItemPosition? best = null;
        foreach (var column in _columns)
            foreach (var slot in column.itemPositions)
            {
                if (slot.minOffset.Y > viewTop || slot.maxOffset.Y < viewBottom) continue;
                if (best is null || slot.maxOffset.Y > best.maxOffset.Y || (slot.maxOffset.Y == best.maxOffset.Y && slot.itemIndex < best.itemIndex))
                    best = slot;
                break;
            }
        return best?.itemIndex ?? -1;
    }

    /// <summary>
    /// Scrolls a tapped card fully into view, keeping the top and bottom margins clear, then calls
    /// <paramref name="onFinishedCenter"/>; at once when it already is.
    /// </summary>
    public void VisibleItemInClientSize(UINode card, Action? onFinishedCenter)
    {
        scrollRect.StopMovement();
        StopCentering();
        float o = ScrollOffset;
        float t = -card.AnchoredPosition.Y;
        float b = t - card.SizeDelta.Y;
        float target;
        if (b < -o - viewPortHeight + offsetClientSizeBottom) target = o + ((-o - viewPortHeight + offsetClientSizeBottom) - b);
        else if (t > -o - offsetClientSizeTop) target = o - (t - (-o - offsetClientSizeTop));
        else
        {
            onFinishedCenter?.Invoke();
            return;
        }
        target = Math.Clamp(target, 0, MathF.Max(0, scrollRect.MaxOffset.Y));
        if (Host is not { } host)
        {
            MoveTo(target);
            onFinishedCenter?.Invoke();
            return;
        }
        _centering = host.Tweens.Float(o, target, CENTER_SECONDS, y => scrollRect.ScrollTo(new Vector2(0, y)), Ease.InOutQuad)
            .SetOwner(this).OnComplete(() =>
            {
                _centering = null;
                onFinishedCenter?.Invoke();
            });
    }

    /// <summary>The first cell, columns in order and slots top to bottom, whose key is <paramref name="key"/>.</summary>
    public ICollectionViewCell? SearchCellByKey(int key)
    {
        foreach (var column in _columns)
            foreach (var slot in column.itemPositions)
                if (slot.cell is { } cell && cell.GetKey() == key) return cell;
        return null;
    }

    public bool IsAllCleanTaskCompleted() => totalCleanTask == 0;

    /// <summary>Scrolls to an offset at once and shows the cards there (Home, End, restoring a position).</summary>
    public void JumpTo(float offset)
    {
        if (!enableScroll) return;
        StopCentering();
        scrollRect.StopMovement();
        offset = Math.Clamp(offset, 0, MathF.Max(0, scrollRect.MaxOffset.Y));
        // The owner hears of the move at the next scroll step, as of any other.
        scrollRect.ScrollTo(new Vector2(0, offset));
        foreach (var column in _columns) column.ShowAt(offset);
    }

    protected override void LateUpdate()
    {
        Measure();
        if (!enableScroll || stopCollection) return;
        HandleKeys();
        if (_gameDatas.Count > 0) ScrollStep();
        float offset = ScrollOffset;
        if (collectionViewDelegate is { } owner)
        {
            float delta = offset - savePrevListPosition;
            if (MathF.Abs(delta) >= MIN_VELOCITY) owner.OnScroll(delta);
        }
        savePrevListPosition = offset;
    }

    private void ScrollStep()
    {
        float v = scrollRect.Velocity.Y;
        float offset = ScrollOffset;
        if (MathF.Abs(v) >= MIN_VELOCITY)
        {
            foreach (var column in _columns) column.Scroll(offset, v);
            if (scrollTooFast && MathF.Abs(v) < FAST_VELOCITY)
            {
                scrollTooFast = false;
                StartRoutine(AsyncRefreshShown());
            }
            else if (MathF.Abs(v) > FAST_VELOCITY)
            {
                scrollTooFast = true;
            }
        }
        else if (scrollTooFast)
        {
            scrollTooFast = false;
            StartRoutine(AsyncRefreshShown());
        }
    }

    private IEnumerator AsyncRefreshShown()
    {
        yield return null;
        foreach (var column in _columns) column.LoadShownPictures();
    }

    private IEnumerator AsyncClean(List<ItemPosition> slots)
    {
        yield return null;
        var cells = new List<ICollectionViewCell>();
        foreach (var slot in slots)
        {
            if (slot.cell is not { } cell) continue;
            cell.Hide();
            cells.Add(cell);
            slot.cell = null;
        }
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].Destroy();
            if ((i + 1) % CLEAN_BATCH == 0) yield return null;
        }
        // Each card released its picture as it was destroyed; what the driver freed goes back to the system.
        _ = MemoryReclaim.ReturnFreedMemoryAsync();
        totalCleanTask--;
    }

    private void HandleKeys()
    {
        if (!acceptsKeys || Host is not { } host || host.EventSystem.Focused is not null || !ActiveInHierarchy) return;
        var input = host.Input;
        float page = MathF.Max(viewPortHeight * 0.85f, 1);
        if (input.IsKeyPressed(Key.PageDown)) scrollRect.ScrollTo(new Vector2(0, ScrollOffset + page), animated: true);
        else if (input.IsKeyPressed(Key.PageUp)) scrollRect.ScrollTo(new Vector2(0, ScrollOffset - page), animated: true);
        else if (input.IsKeyPressed(Key.Home)) JumpTo(0);
        else if (input.IsKeyPressed(Key.End)) JumpTo(float.MaxValue);
    }

    /// <summary>Takes the scroll view's size, and passes a new height on to the columns' windows.</summary>
    private void Measure()
    {
        var size = scrollRect.LocalRect.Size;
        viewPortWidth = (int)MathF.Ceiling(size.X);
        int height = (int)MathF.Ceiling(size.Y);
        if (height == viewPortHeight) return;
        viewPortHeight = height;
        foreach (var column in _columns) column.viewPortHeight = height;
    }

    private void PlaceNewItems(IEnumerable listGameData, int fillTopPadding)
    {
        Measure();
        if (_columns.Count == 0) CreateColumns(fillTopPadding);
        int start = _gameDatas.Count;
        int position = 0;
        foreach (var item in listGameData)
        {
            if (item is not null) Shortest().Place(start + position, item, PreferredSize(item));
            _gameDatas.Add(item);
            position++;
        }
        SetContentHeight();
    }

    private void CreateColumns(int fillTopPadding)
    {
        topPadding = fillTopPadding;
        int n = columnCount > 0 ? columnCount : DeviceUtil.IsTablet() ? 3 : 2;
        int x0 = (columnSpacing + viewPortWidth - n * columnSpacing - n * columnWidth) / 2;
        for (int k = 0; k < n; k++)
        {
            _columns.Add(new CollectionViewColumn
            {
                columnIndex = k,
                viewPortHeight = viewPortHeight,
                extendViewPort = extendViewPort,
                columnWidth = columnWidth,
                paddingBottom = paddingBottom,
                paddingTop = fillTopPadding,
                itemSpacing = verticalSpacing,
                startPositionX = x0 + k * (columnWidth + columnSpacing),
                collectionViewController = this,
            });
        }
    }

    private CollectionViewColumn Shortest()
    {
        var best = _columns[0];
        foreach (var column in _columns)
            if (column.currentHeight < best.currentHeight) best = column;
        return best;
    }

    private Data.Size PreferredSize(object item) => collectionViewDelegate?.GetCellPreferedSize(item) ?? Data.Size.Empty;

    /// <summary>The offset that puts the item's slot at the top (below the top padding), capped at the end of the list.</summary>
    private float OffsetShowing(int itemIndex)
    {
        foreach (var column in _columns)
            if (column.SlotOf(itemIndex) is { } slot)
            {
                float contentHeight = ContentHeight();
                return MathF.Max(0, MathF.Min(-slot.maxOffset.Y - topPadding, contentHeight - viewPortHeight));
            }
        return 0;
    }

    private float ContentHeight() => _columns.Count == 0 ? 0 : _columns.Max(c => c.currentHeight);

    private void SetContentHeight() => SetContentHeight(ContentHeight());

    private void SetContentHeight(float height) =>
        listContent.SizeDelta = listContent.SizeDelta with { Y = height };

    private void MoveTo(float offset)
    {
        scrollRect.ScrollTo(new Vector2(0, offset));
        savePrevListPosition = ScrollOffset;
    }

    private void StopCentering()
    {
        _centering?.Kill();
        _centering = null;
    }
}
