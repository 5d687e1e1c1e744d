using System.Collections;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Widgets.Pager;

/// <summary>
/// The carousel of promoted pages: pages side by side in a ring, advancing by themselves every
/// <see cref="timeDelayAfterCenter"/> seconds (not while the mouse rests on them), following horizontal drags and
/// snapping to the next or previous page when a drag goes far enough, back otherwise, with a dot per page.
/// Vertical drags and the wheel go on to what lies behind (the menu's grid).
/// <para>
/// The pager works in its own units, <see cref="DESIGN_WIDTH"/> wide: pages are <see cref="CARD_WIDTH"/> wide and
/// <see cref="PAGE_PITCH"/> apart. It scales itself to fit the rectangle of its parent.
/// </para>
/// </summary>
public sealed class SnapPagerController : UINode, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const int CARD_WIDTH = 780;
    public const int CARD_SPACING = 75;
    public const int PAGE_PITCH = CARD_WIDTH + CARD_SPACING;

    /// <summary>A drag released farther than this moves to another page.</summary>
    public const int MAX_MOVE_DISTANCE = 390;

    /// <summary>A drag farther than this moves to another page at once.</summary>
    public const int MAX_DRAG_DISTANCE = 705;

    /// <summary>Width of the pager's own space: the shown page with a little of each neighbour.</summary>
    public const float DESIGN_WIDTH = 1080;

    public const float PAGE_HEIGHT = 240;
    public const float PAGE_RADIUS = 30;
    public const float DOT_ROW_HEIGHT = 44;
    public const float DESIGN_HEIGHT = PAGE_HEIGHT + DOT_ROW_HEIGHT;

    private const float DotSize = 14;
    private const float DotGap = 14;
    private const float ActiveDotWidth = 34;

    private readonly List<UIPageItem> _pageItems = new();
    private readonly List<Image> _pageIndicators = new();
    private bool _dragEnded;
    private bool _hovered;

    public SnapPagerController(string? name = null) : base(name ?? nameof(SnapPagerController))
    {
        RaycastTarget = true;
        m_Content = AddChild(new UINode("m_Content"));
        m_Content.Place(new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        m_Indicator = AddChild(new UINode("m_Indicator"));
        m_Indicator.Place(new Vector2(0.5f, 1), new Vector2(0, -DOT_ROW_HEIGHT / 2), new Vector2(DESIGN_WIDTH, DotSize));
    }

    public readonly UINode m_Content;
    public readonly UINode m_Indicator;
    public Color activeColor = Theme.Accent;
    public Color inActiveColor = Theme.Hex(0xE7D8CA);

    /// <summary>Seconds a snap takes.</summary>
    public float centerDuration = 0.1f;

    /// <summary>Seconds a page stays before the next comes.</summary>
    public float timeDelayAfterCenter = 1f;

    /// <summary>Where page taps are reported.</summary>
    public IBannerAnalytics analytics = LoggedBannerAnalytics.Instance;

    public int centerIndex { get; private set; }
    public float centerX { get; private set; }
    public bool m_Dragging { get; private set; }
    public bool m_CenterProgress { get; private set; }
    public bool suspendLayout { get; private set; }
    public float progressUpdate { get; private set; }
    public Vector2 m_PointerStartLocalCursor { get; private set; }

    public IReadOnlyList<UIPageItem> pageItems => _pageItems;
    public IReadOnlyList<Image> pageIndicators => _pageIndicators;

    /// <summary>The row's x: -<see cref="centerX"/> at rest.</summary>
    public float RowX => m_Content.AnchoredPosition.X;

    /// <summary>Builds the ring from <paramref name="listPageItem"/>: page i at 855·i, the last one moved to the left of page 0.</summary>
    public void PreparePages(IReadOnlyList<PageItem> listPageItem)
    {
        centerX = 0;
        centerIndex = 0;
        SetRowX(0);
        for (int i = 0; i < listPageItem.Count; i++)
        {
            var page = m_Content.AddChild(new UIPageItem(listPageItem[i], i) { analytics = analytics });
            page.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(CARD_WIDTH, PAGE_HEIGHT));
            page.Pivot = new Vector2(0.5f, 0);
            SetPageX(page, PAGE_PITCH * i);
            _pageItems.Add(page);
            page.LoadSprites();
            _pageIndicators.Add(m_Indicator.AddChild(new Image($"dot{i}") { CornerRadius = Theme.RadiusPill, RaycastTarget = false }));
        }
        // A lone page stays in the middle: there is no ring to show it in.
        if (_pageItems.Count > 1) SetPageX(_pageItems[^1], -PAGE_PITCH);
        ShowDots(0);
    }

    /// <summary>Destroys every page and dot and restarts the advance's timer.</summary>
    public void Clean()
    {
        SuspendLayout();
        foreach (var page in _pageItems) page.Destroy();
        foreach (var dot in _pageIndicators) dot.Destroy();
        _pageItems.Clear();
        _pageIndicators.Clear();
        ResumeLayout();
    }

    public void SuspendLayout() => suspendLayout = true;

    public void ResumeLayout()
    {
        suspendLayout = false;
        progressUpdate = 0;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        var travel = e.Position - e.PressPosition;
        if (e.PointerId != 0 || MathF.Abs(travel.X) < MathF.Abs(travel.Y) || _pageItems.Count < 2 || m_CenterProgress)
        {
            e.PassDragToParent();
            return;
        }
        // From the press, not from where the drag threshold was crossed: the row follows the whole movement.
        m_PointerStartLocalCursor = Local(e.PressPosition);
        m_Dragging = true;
        _dragEnded = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!m_Dragging || _dragEnded) return;
        var local = Local(e.Position);
        float move = local.X - m_PointerStartLocalCursor.X;
        float d = centerX + RowX + move;
        if (MathF.Abs(d) > MAX_DRAG_DISTANCE)
        {
            _dragEnded = true;
            m_Dragging = false;
            StartSnap(d);
            return;
        }
        SetRowX(RowX + move);
        m_PointerStartLocalCursor = local;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_dragEnded || !m_Dragging)
        {
            _dragEnded = false;
            return;
        }
        m_Dragging = false;
        float d = centerX + RowX + (Local(e.Position).X - m_PointerStartLocalCursor.X);
        if (MathF.Abs(d) > MAX_MOVE_DISTANCE) StartSnap(d);
        else
        {
            m_CenterProgress = true;
            StartRoutine(AsyncRecenterPage());
        }
    }

    public void OnPointerEnter(PointerEventData e) => _hovered = true;

    public void OnPointerExit(PointerEventData e) => _hovered = false;

    protected override void Update()
    {
        if (suspendLayout || _pageItems.Count < 2 || Host is not { } host) return;
        if (m_CenterProgress || m_Dragging || _hovered)
        {
            progressUpdate = 0;
            return;
        }
        progressUpdate += host.Clock.Delta;
        if (progressUpdate <= timeDelayAfterCenter) return;
        progressUpdate = 0;
        StartSnap(-1);
    }

    /// <summary>Fits the pager's design size into its parent's rectangle.</summary>
    protected override void OnLayout()
    {
        if (Parent is not UINode parent) return;
        var room = parent.Size;
        AnchorMin = AnchorMax = Pivot = new Vector2(0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(DESIGN_WIDTH, DESIGN_HEIGHT);
        float scale = MathF.Max(0.01f, MathF.Min(room.X / DESIGN_WIDTH, room.Y / DESIGN_HEIGHT));
        LocalScale = new Vector2(scale);
    }

    private void StartSnap(float distance)
    {
        m_CenterProgress = true;
        StartRoutine(AsyncCenterPage(distance));
    }

    private IEnumerator AsyncCenterPage(float distance)
    {
        yield return null;
        if (suspendLayout || _pageItems.Count < 2)
        {
            m_CenterProgress = false;
            yield break;
        }
        int n = _pageItems.Count;
        int newIndex;
        float newCenterX;
        if (distance < 0)
        {
            newIndex = (centerIndex + 1) % n;
            newCenterX = centerX + PAGE_PITCH;
            var before = _pageItems[(centerIndex - 1 + n) % n];
            var rightmost = _pageItems[(centerIndex - 2 + 2 * n) % n];
            SetPageX(before, PageX(rightmost) + PAGE_PITCH);
        }
        else
        {
            newIndex = (centerIndex - 1 + n) % n;
            newCenterX = centerX - PAGE_PITCH;
            var beforeNew = _pageItems[(newIndex - 1 + n) % n];
            SetPageX(beforeNew, PageX(_pageItems[newIndex]) - PAGE_PITCH);
        }
        ShowDots(newIndex);
        yield return AsyncMoveRow(-newCenterX);
        if (suspendLayout)
        {
            m_CenterProgress = false;
            yield break;
        }
        centerX = newCenterX;
        centerIndex = newIndex;
        m_CenterProgress = false;
    }

    private IEnumerator AsyncRecenterPage()
    {
        yield return AsyncMoveRow(-centerX);
        m_CenterProgress = false;
    }

    /// <summary>Moves the row to <paramref name="target"/> in equal steps of time over <see cref="centerDuration"/>, ending exactly there.</summary>
    private IEnumerator AsyncMoveRow(float target)
    {
        // A hair of slack keeps six frames of 1/60 s from summing to just under 0.1 s and taking a seventh.
        const float slack = 1e-4f;
        float start = RowX;
        float elapsed = 0;
        while (elapsed + slack < centerDuration)
        {
            yield return null;
            if (suspendLayout) yield break;
            elapsed += Host?.Clock.Delta ?? centerDuration;
            SetRowX(elapsed + slack >= centerDuration ? target : start + (target - start) * (elapsed / centerDuration));
        }
        SetRowX(target);
    }

    private void ShowDots(int active)
    {
        float total = (_pageIndicators.Count - 1) * (DotSize + DotGap) + ActiveDotWidth;
        float x = -total / 2;
        for (int i = 0; i < _pageIndicators.Count; i++)
        {
            var dot = _pageIndicators[i];
            float width = i == active ? ActiveDotWidth : DotSize;
            dot.Color = i == active ? activeColor : inActiveColor;
            dot.Place(new Vector2(0.5f), new Vector2(x + width / 2, 0), new Vector2(width, DotSize));
            x += width + DotGap;
        }
    }

    private Vector2 Local(Vector2 screen) => ScreenToLocal(screen) ?? Vector2.Zero;

    private void SetRowX(float x) => m_Content.AnchoredPosition = new Vector2(x, 0);

    private static float PageX(UIPageItem page) => page.AnchoredPosition.X;

    private static void SetPageX(UIPageItem page, float x) => page.AnchoredPosition = new Vector2(x, 0);
}
