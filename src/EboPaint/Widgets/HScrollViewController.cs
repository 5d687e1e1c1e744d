using System.Collections;
using System.Numerics;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets;

/// <summary>
/// A horizontal row of cards inside a <see cref="ScrollView"/> that keeps only the cards near the visible window
/// alive: cards are made through the <see cref="HScrollViewDelegate"/> when they first come near the window,
/// hidden when they leave it, shown when they return, and removed with an animation or at once. Drag, fling or
/// turn the wheel (plainly or sideways) to scroll it.
/// <para>
/// Units are canvas units. The window runs from <see cref="minVisibleX"/> to <see cref="maxVisibleX"/> in content
/// coordinates, <see cref="extendViewPort"/> wider than the view on each side.
/// </para>
/// </summary>
public sealed class HScrollViewController : UINode
{
    public const float RemoveSeconds = 0.3f;

    /// <summary>The content moves slower than this (units per second) without the visible range changing.</summary>
    public const float MinVelocity = 0.1f;

    public HScrollViewController(string? name = null) : base(name ?? nameof(HScrollViewController))
    {
        scrollRect = AddChild(new ScrollView("scrollRect")
        {
            Horizontal = true,
            Vertical = false,
            ContentFillsHeight = true,
            WheelScrollsSideways = true,
            ShowScrollbar = false,
        });
        scrollRect.Fill();
    }

    public int paddingLeft;
    public int paddingRight;
    public int itemSpacing;

    /// <summary>Height of every card; card widths follow from their preferred sizes.</summary>
    public int itemHeight = 180;

    /// <summary>Margin on each side of the visible window within which cards stay alive.</summary>
    public int extendViewPort;

    public HScrollViewDelegate? hscrollViewDelegate;

    public readonly ScrollView scrollRect;

    /// <summary>The scrolled content holding the cards; its x position is at most 0.</summary>
    public UINode listContent => scrollRect.Content;

    public int viewPortWidth { get; private set; }
    public int viewPortHeight { get; private set; }

    /// <summary>One entry per card, left to right.</summary>
    public List<HScrollItemPosition> itemPositions { get; } = new();

    /// <summary>The per-frame update runs only while set.</summary>
    public bool enableScroll { get; private set; }

    public int minVisibleX { get; private set; }
    public int maxVisibleX { get; private set; }
    public int firstVisibleIndex { get; private set; }
    public int lastVisibleIndex { get; private set; }

    /// <summary>The content's x position: 0 at the start, negative once scrolled.</summary>
    public float ContentX => listContent.AnchoredPosition.X;

    /// <summary>The content's width in canvas units.</summary>
    public float ContentWidth => scrollRect.ContentSize.X;

    /// <summary>Lays out one entry per data item, makes the first visible cards and shows the start of the strip.</summary>
    public void PrepareListGameData(IEnumerable listGameData)
    {
        scrollRect.Horizontal = false;
        foreach (var entry in itemPositions) DestroyCard(entry);
        itemPositions.Clear();
        ReadViewPort();
        foreach (var item in listGameData) AddEntry(item);
        SetContentWidth(itemPositions.Count > 0 ? itemPositions[^1].Right + paddingRight : paddingLeft + paddingRight);
        FirstLoad();
        MoveContentTo(0);
        scrollRect.WheelStep = itemHeight + itemSpacing;
        enableScroll = true;
        scrollRect.Horizontal = true;
    }

    public IHScrollCard? GetFirstVisibleCard() =>
        firstVisibleIndex >= 0 && firstVisibleIndex < itemPositions.Count ? itemPositions[firstVisibleIndex].cell : null;

    /// <summary>The first card lying wholly inside the window less the left padding and the margin on each side (made when missing).</summary>
    public UINode? GetFirstCardVisibleInRect()
    {
        RecomputeWindow();
        int inset = paddingLeft + extendViewPort;
        int from = minVisibleX + inset, to = maxVisibleX - inset;
        foreach (var entry in itemPositions)
        {
            if (entry.Left < from || entry.Right > to) continue;
            entry.cell ??= hscrollViewDelegate?.CreateCell(listContent, entry);
            return entry.cell?.GetCardObject();
        }
        return null;
    }

    public int GetCardCount() => itemPositions.Count;

    public IHScrollCard? GetCardAtIndex(int itemIndex) =>
        itemIndex >= 0 && itemIndex < itemPositions.Count ? itemPositions[itemIndex].cell : null;

    public void RemoveCard(UINode card) => RemoveCardAtIndex(IndexOf(card));

    public void ImmediatlyRemoveCard(UINode card) => ImmediatlyRemoveCardAtIndex(IndexOf(card));

    /// <summary>
    /// Shrinks the entry's card away while the cards after it slide into its place (0.3 s, OutBack); the content
    /// slides back when the end would otherwise leave an empty space on the right.
    /// </summary>
    public void RemoveCardAtIndex(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= itemPositions.Count || Host is not { } host) return;
        var removed = itemPositions[itemIndex];
        int shift = removed.width + itemSpacing;
        if (removed.cell?.GetCardObject() is { } gone)
        {
            host.Tweens.Kill(gone);
            host.Tweens.Vector(gone.LocalScale, Vector2.Zero, RemoveSeconds, s => gone.LocalScale = s)
                .SetId(gone).SetOwner(this).OnComplete(gone.Destroy);
        }
        for (int i = itemIndex + 1; i < itemPositions.Count; i++)
        {
            var entry = itemPositions[i];
            entry.itemIndex--;
            entry.MoveBy(-shift);
            if (entry.cell is not { } cell) continue;
            if (cell.IsActive()) SlideCard(cell.GetCardObject(), entry);
            else entry.Place(cell.GetCardObject());
        }
        itemPositions.RemoveAt(itemIndex);
        if (lastVisibleIndex >= itemPositions.Count) lastVisibleIndex = itemPositions.Count - 1;

        float newWidth = ContentWidth - shift;
        float lowest = MathF.Min(viewPortWidth - newWidth, 0);
        if (ContentX < lowest)
        {
            host.Tweens.Float(ContentX, lowest, RemoveSeconds, MoveContentTo).SetOwner(this).OnComplete(() =>
            {
                SetContentWidth(newWidth);
                RecomputeVisibleCards();
            });
        }
        else
        {
            SetContentWidth(newWidth);
            StartRoutine(AsyncRecomputeVisibleCards(RemoveSeconds));
        }
    }

    /// <summary>Removes the entry and its card at once and lays the strip out again.</summary>
    public void ImmediatlyRemoveCardAtIndex(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= itemPositions.Count) return;
        scrollRect.StopMovement();
        DestroyCard(itemPositions[itemIndex]);
        itemPositions.RemoveAt(itemIndex);
        int left = paddingLeft;
        for (int i = 0; i < itemPositions.Count; i++)
        {
            var entry = itemPositions[i];
            entry.itemIndex = i;
            Layout(entry, left);
            left = entry.Right + itemSpacing;
            if (entry.cell is { } cell)
            {
                Host?.Tweens.Kill(cell.GetCardObject());
                entry.Place(cell.GetCardObject());
            }
        }
        if (itemPositions.Count == 0) return;
        SetContentWidth(itemPositions[^1].Right + paddingRight);
        RefreshVisibleRange();
    }

    /// <summary>Scrolls at once so that the entry is centred (within the ends), refreshes the visible cards and selects the entry's.</summary>
    public void ImmediatlySwitchItemAtIndex(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= itemPositions.Count) return;
        enableScroll = false;
        var target = itemPositions[itemIndex];
        float centre = (target.Left + target.Right) / 2f - viewPortWidth / 2f;
        float x = centre < 0 ? 0 : -centre;
        float overflow = ContentWidth - viewPortWidth;
        float lowestX = overflow < 0 ? 0 : -overflow;
        MoveContentTo(MathF.Max(x, lowestX));

        RecomputeWindow();
        int first = -1, last = -1;
        for (int i = 0; i < itemPositions.Count; i++)
        {
            if (!Overlaps(itemPositions[i])) continue;
            if (first < 0) first = i;
            last = i;
        }
        if (first >= 0)
        {
            firstVisibleIndex = first;
            lastVisibleIndex = last;
        }
        for (int i = 0; i < itemPositions.Count; i++)
        {
            var entry = itemPositions[i];
            if (i >= first && i <= last && first >= 0)
            {
                ShowOrCreate(entry);
                entry.cell?.SetSelected(i == itemIndex);
            }
            else if (entry.cell is { } cell && cell.IsActive())
            {
                cell.Hide();
            }
        }
        enableScroll = true;
    }

    /// <summary>Asks every existing card to stop its own animations.</summary>
    public void StopAllMotion()
    {
        foreach (var entry in itemPositions) entry.cell?.StopMotion();
    }

    /// <summary>Stops the strip's inertia where it is.</summary>
    public void StopScrolling() => scrollRect.StopMovement();

    protected override void LateUpdate()
    {
        if (!enableScroll || itemPositions.Count == 0) return;
        // A resized window widens or narrows the view: settle the cards for the new width at once.
        if (ViewPortChanged())
        {
            ReadViewPort();
            RefreshVisibleRange();
            return;
        }
        // The scroll view measures how its offset moves; the content moves the other way.
        float velocity = -scrollRect.Velocity.X;
        if (MathF.Abs(velocity) < MinVelocity) return;
        RecomputeWindow();
        if (velocity > 0) RevealLeft();
        else RevealRight();
    }

    /// <summary>Content moving right: show the entries coming in on the left, hide those gone past the right.</summary>
    private void RevealLeft()
    {
        for (int i = firstVisibleIndex - 1; i >= 0 && itemPositions[i].Right >= minVisibleX; i--)
        {
            ShowOrCreate(itemPositions[i]);
            firstVisibleIndex = i;
        }
        int leftmostHidden = -1;
        for (int i = lastVisibleIndex; i >= 0 && itemPositions[i].Left > maxVisibleX; i--)
        {
            itemPositions[i].cell?.Hide();
            leftmostHidden = i;
        }
        if (leftmostHidden >= 0) lastVisibleIndex = Math.Max(leftmostHidden - 1, 0);
    }

    /// <summary>Content moving left: show the entries coming in on the right, hide those gone past the left.</summary>
    private void RevealRight()
    {
        for (int i = lastVisibleIndex + 1; i < itemPositions.Count && itemPositions[i].Left <= maxVisibleX; i++)
        {
            ShowOrCreate(itemPositions[i]);
            lastVisibleIndex = i;
        }
        int lastHidden = -1;
        for (int i = firstVisibleIndex; i < itemPositions.Count && itemPositions[i].Right < minVisibleX; i++)
        {
            itemPositions[i].cell?.Hide();
            lastHidden = i;
        }
        if (lastHidden >= 0) firstVisibleIndex = lastHidden + 1;
    }

    private void FirstLoad()
    {
        minVisibleX = -extendViewPort;
        maxVisibleX = extendViewPort + viewPortWidth;
        firstVisibleIndex = 0;
        lastVisibleIndex = -1;
        for (int i = 0; i < itemPositions.Count && itemPositions[i].Left <= maxVisibleX; i++) lastVisibleIndex = i;
        for (int i = 0; i <= lastVisibleIndex; i++) ShowOrCreate(itemPositions[i]);
    }

    private IEnumerator AsyncRecomputeVisibleCards(float delay)
    {
        yield return new WaitSeconds(delay);
        RecomputeVisibleCards();
    }

    /// <summary>Shows or makes the cards of the range that overlaps the window now; cards outside it are left as they are.</summary>
    private void RecomputeVisibleCards()
    {
        if (!SettleRange()) return;
        for (int i = firstVisibleIndex; i <= lastVisibleIndex; i++) ShowOrCreate(itemPositions[i], bindNew: true);
    }

    /// <summary>Like <see cref="RecomputeVisibleCards"/>, and hides every card outside the range.</summary>
    private void RefreshVisibleRange()
    {
        if (!SettleRange()) return;
        for (int i = 0; i < itemPositions.Count; i++)
        {
            var entry = itemPositions[i];
            if (i >= firstVisibleIndex && i <= lastVisibleIndex) ShowOrCreate(entry, bindNew: true);
            else entry.cell?.Hide();
        }
    }

    /// <summary>Finds the range of entries the window overlaps now; false when there are none.</summary>
    private bool SettleRange()
    {
        if (itemPositions.Count == 0) return false;
        RecomputeWindow();
        int first = itemPositions.FindIndex(e => e.Right > minVisibleX);
        firstVisibleIndex = first < 0 ? itemPositions.Count - 1 : first;
        lastVisibleIndex = itemPositions.Count - 1;
        for (int i = firstVisibleIndex + 1; i < itemPositions.Count; i++)
        {
            if (itemPositions[i].Left <= maxVisibleX) continue;
            lastVisibleIndex = i - 1;
            break;
        }
        return true;
    }

    internal void RecomputeWindow()
    {
        minVisibleX = Math.Max((int)MathF.Ceiling(-ContentX - extendViewPort), -extendViewPort);
        maxVisibleX = minVisibleX + 2 * extendViewPort + viewPortWidth;
    }

    private bool Overlaps(HScrollItemPosition entry) => entry.Right >= minVisibleX && entry.Left <= maxVisibleX;

    private void ShowOrCreate(HScrollItemPosition entry, bool bindNew = false)
    {
        if (entry.cell is { } cell)
        {
            cell.Show();
            return;
        }
        entry.cell = hscrollViewDelegate?.CreateCell(listContent, entry);
        if (bindNew) entry.cell?.BindUI(null);
    }

    private void AddEntry(object item)
    {
        var entry = new HScrollItemPosition { itemIndex = itemPositions.Count, gameData = item };
        Layout(entry, itemPositions.Count == 0 ? paddingLeft : itemPositions[^1].Right + itemSpacing);
        itemPositions.Add(entry);
    }

    /// <summary>Places an entry at <paramref name="left"/>, as wide as its preferred size scaled to the item height.</summary>
    private void Layout(HScrollItemPosition entry, int left)
    {
        var size = entry.gameData is { } data && hscrollViewDelegate is { } owner ? owner.GetCellPreferedSize(data) : Data.Size.Empty;
        entry.width = size.Height == 0 ? 0 : size.Width * itemHeight / size.Height;
        entry.height = itemHeight;
        entry.minOffset = new Vector2(left, -itemHeight / 2);
        entry.maxOffset = new Vector2(left + entry.width, itemHeight / 2);
    }

    private void SlideCard(UINode card, HScrollItemPosition entry)
    {
        if (Host is not { } host) return;
        host.Tweens.Kill(card);
        float from = card.AnchoredPosition.X, to = entry.minOffset.X;
        host.Tweens.Float(from, to, RemoveSeconds, x => card.AnchoredPosition = card.AnchoredPosition with { X = x }, Ease.OutBack)
            .SetId(card).SetOwner(this);
    }

    private void DestroyCard(HScrollItemPosition entry)
    {
        if (entry.cell?.GetCardObject() is not { } card) return;
        Host?.Tweens.Kill(card);
        card.Destroy();
        entry.cell = null;
    }

    private int IndexOf(UINode card) => itemPositions.FindIndex(e => ReferenceEquals(e.cell?.GetCardObject(), card));

    private void MoveContentTo(float x) => scrollRect.ScrollTo(new Vector2(-x, 0));

    private void SetContentWidth(float width) => scrollRect.ContentSize = scrollRect.ContentSize with { X = width };

    private bool ViewPortChanged() => (int)MathF.Ceiling(scrollRect.Size.X) != viewPortWidth;

    private void ReadViewPort()
    {
        viewPortWidth = (int)MathF.Ceiling(scrollRect.Size.X);
        viewPortHeight = (int)MathF.Ceiling(scrollRect.Size.Y);
    }
}
