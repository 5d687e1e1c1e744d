using System.Numerics;
using EboPaint.Data;

namespace EboPaint.Widgets.Collection;

/// <summary>
/// One column of the grid: its slots top to bottom, and the range of them whose cards are shown for the current
/// scroll offset. The kept window runs from <see cref="maxVisibleY"/> down to <see cref="minVisibleY"/> in content
/// y (upward, so both are mostly negative); a slot is in it when its top is at or above the window's bottom and
/// its bottom at or below the window's top.
/// </summary>
public sealed class CollectionViewColumn
{
    public int columnIndex;
    public int viewPortHeight;
    public int extendViewPort;
    public int columnWidth;
    public float paddingBottom;
    public float paddingTop;
    public float itemSpacing;
    public float startPositionX;
    public readonly List<ItemPosition> itemPositions = new();

    /// <summary>Height the column needs: its slots and the bottom padding.</summary>
    public float currentHeight;

    public CollectionViewController collectionViewController = null!;
    public int maxVisibleY;
    public int minVisibleY;

    /// <summary>The first and last slot whose cards are shown (inclusive); -1 when none.</summary>
    public int firstVisibleIndex = -1;

    public int lastVisibleIndex = -1;

    private int Count => itemPositions.Count;

    /// <summary>True while the column shows a range of slots.</summary>
    public bool ShowsAny => firstVisibleIndex >= 0 && firstVisibleIndex <= lastVisibleIndex && lastVisibleIndex < Count;

    /// <summary>Adds a slot for the item below the column's last one, its height following the item's proportions.</summary>
    public ItemPosition Place(int itemIndex, object dataItem, Size preferred)
    {
        float top = Count == 0 ? -paddingTop : itemPositions[^1].minOffset.Y - itemSpacing;
        int height = preferred.Width == 0 ? 0 : (int)((long)preferred.Height * columnWidth / preferred.Width);
        var slot = new ItemPosition
        {
            itemIndex = itemIndex,
            columnIndex = columnIndex,
            indexInColumn = Count,
            minOffset = new Vector2(startPositionX, top - height),
            maxOffset = new Vector2(startPositionX + columnWidth, top),
            width = columnWidth,
            height = height,
            gameData = dataItem,
        };
        itemPositions.Add(slot);
        currentHeight = paddingBottom - (top - height);
        return slot;
    }

    /// <summary>The kept window for a scroll offset <paramref name="offset"/> (0 at the top, growing towards later cards).</summary>
    public void ComputeWindow(float offset)
    {
        maxVisibleY = Math.Min((int)Math.Ceiling(extendViewPort - offset), extendViewPort);
        minVisibleY = maxVisibleY - viewPortHeight - 2 * extendViewPort;
    }

    /// <summary>Shows the column from its top: the leading run of slots in the window at offset 0.</summary>
    public void ShowFromTop()
    {
        ComputeWindow(0);
        if (Count == 0)
        {
            firstVisibleIndex = 0;
            lastVisibleIndex = -1;
            return;
        }
        firstVisibleIndex = 0;
        lastVisibleIndex = 0;
        while (lastVisibleIndex + 1 < Count && TopInWindow(lastVisibleIndex + 1)) lastVisibleIndex++;
        for (int i = firstVisibleIndex; i <= lastVisibleIndex; i++) Prepare(i, 0);
    }

    /// <summary>
    /// Shows the slots in the window at <paramref name="offset"/>: the first slot whose bottom is in it and the run of
    /// slots after it whose tops are. Cards shown before and outside the new range are hidden.
    /// </summary>
    public void ShowAt(float offset, float velocity = 0)
    {
        ComputeWindow(offset);
        int first = -1, last = -1;
        for (int i = 0; i < Count; i++)
        {
            if (!BottomInWindow(i)) continue;
            first = last = i;
            while (last + 1 < Count && TopInWindow(last + 1)) last++;
            break;
        }
        if (ShowsAny)
            for (int i = firstVisibleIndex; i <= lastVisibleIndex; i++)
                if (i < first || i > last) Hide(i);
        firstVisibleIndex = first;
        lastVisibleIndex = last;
        if (first < 0) return;
        for (int i = first; i <= last; i++) Prepare(i, velocity);
    }

    /// <summary>
    /// The scroll step for the current offset: the shown range grows on the side the content moves towards and
    /// shrinks on the other. A column that shows nothing (a short column scrolled past, a range jumped over)
    /// finds its range again from the window.
    /// </summary>
    public void Scroll(float offset, float velocity)
    {
        if (Count == 0) return;
        if (!ShowsAny)
        {
            ShowAt(offset, velocity);
            return;
        }
        ComputeWindow(offset);
        if (velocity > 0)
        {
            ExtendAtBottom(velocity);
            RetireAtTop();
        }
        else
        {
            ExtendAtTop(velocity);
            RetireAtBottom();
        }
        if (!ShowsAny) ShowAt(offset, velocity);
    }

    /// <summary>Asks every shown, active card to load its picture.</summary>
    public void LoadShownPictures()
    {
        if (!ShowsAny) return;
        for (int i = firstVisibleIndex; i <= lastVisibleIndex; i++)
            if (itemPositions[i].cell is { } cell && cell.IsActive()) cell.LoadSprites();
    }

    /// <summary>The slot of an item, or null when the item is not in this column.</summary>
    public ItemPosition? SlotOf(int itemIndex)
    {
        foreach (var slot in itemPositions)
            if (slot.itemIndex == itemIndex) return slot;
        return null;
    }

    /// <summary>Empties the column (its height and shown range too) and returns the slots it had.</summary>
    public List<ItemPosition> TakeSlots()
    {
        var slots = new List<ItemPosition>(itemPositions);
        itemPositions.Clear();
        currentHeight = 0;
        firstVisibleIndex = -1;
        lastVisibleIndex = -1;
        return slots;
    }

    /// <summary>Shows the slot's card, making it first when the slot has none, and lets it load its picture unless the list moves fast.</summary>
    public void Prepare(int index, float velocity)
    {
        if (index < 0 || index >= Count) return;
        var slot = itemPositions[index];
        if (slot.cell is { } existing)
        {
            existing.Show();
        }
        else if (collectionViewController.collectionViewDelegate is { } owner)
        {
            var cell = owner.CreateCell(collectionViewController.listContent, slot);
            slot.cell = cell;
            cell.BindUI(OnCellClicked);
        }
        if (MathF.Abs(velocity) <= CollectionViewController.FAST_VELOCITY) slot.cell?.LoadSprites();
    }

    private void Hide(int index)
    {
        if (index >= 0 && index < Count) itemPositions[index].cell?.Hide();
    }

    private void ExtendAtBottom(float velocity)
    {
        int last = lastVisibleIndex;
        while (last + 1 < Count && TopInWindow(last + 1)) last++;
        for (int i = lastVisibleIndex + 1; i <= last; i++) Prepare(i, velocity);
        lastVisibleIndex = last;
    }

    private void RetireAtTop()
    {
        while (firstVisibleIndex < Count && firstVisibleIndex <= lastVisibleIndex && BottomAboveWindow(firstVisibleIndex))
        {
            Hide(firstVisibleIndex);
            firstVisibleIndex++;
        }
    }

    private void ExtendAtTop(float velocity)
    {
        while (firstVisibleIndex - 1 >= 0 && itemPositions[firstVisibleIndex - 1].minOffset.Y < maxVisibleY)
        {
            firstVisibleIndex--;
            Prepare(firstVisibleIndex, velocity);
        }
    }

    private void RetireAtBottom()
    {
        int i = lastVisibleIndex;
        while (i >= 0 && i >= firstVisibleIndex && itemPositions[i].maxOffset.Y < minVisibleY)
        {
            Hide(i);
            i--;
        }
        lastVisibleIndex = Math.Max(0, i);
    }

    private bool TopInWindow(int index) => itemPositions[index].maxOffset.Y >= minVisibleY;

    private bool BottomInWindow(int index) => itemPositions[index].minOffset.Y <= maxVisibleY;

    private bool BottomAboveWindow(int index) => itemPositions[index].minOffset.Y > maxVisibleY;

    private void OnCellClicked(int itemIndex, object? dataItem)
    {
        if (collectionViewController.collectionViewDelegate is not { } owner) return;
        if (SlotOf(itemIndex) is { cell: { } cell }) owner.OnItemSelected(itemIndex, cell.GetView());
    }
}
