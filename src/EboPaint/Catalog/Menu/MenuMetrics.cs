using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Widgets.Pager;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// The menu's layout for a canvas size, in canvas units. A landscape window puts the tabs in a rail on the left;
/// a tall or narrow one puts them in a bar at the bottom. The grid fills the rest with as many columns of cards as
/// fit (at least two), and the header above it holds the title row, the promoted pages (online) and the category
/// bar; scrolled away, the header leaves the category bar pinned at the top.
/// </summary>
public readonly record struct MenuMetrics(
    Vector2 Canvas,
    bool Rail,
    RectF Content,
    float Margin,
    float PagerHeight,
    float HeaderHeight,
    float HideHeight,
    int Columns,
    int ColumnWidth,
    int ColumnSpacing)
{
    public const float RailWidth = 248f;
    public const float TabBarHeight = 84f;
    public const float TitleRowHeight = 96f;
    public const float BarHeight = 60f;
    public const float PagerGap = 0f;

    /// <summary>Space between the header and the first row of cards.</summary>
    public const int GridGap = 16;

    /// <summary>Cards are at least this wide; more fit, more columns.</summary>
    public const float MinCardWidth = 196f;

    public const int MaxColumns = 8;

    /// <summary>The grid's top padding: the header and a gap.</summary>
    public int TopPadding => (int)MathF.Ceiling(HeaderHeight) + GridGap;

    /// <summary>Where a category bar pinned at the top leaves the view: its bottom.</summary>
    public float PinnedHeaderBottom => HeaderHeight - HideHeight;

    public static MenuMetrics For(Vector2 canvas, bool online)
    {
        bool rail = canvas.X >= canvas.Y * 1.15f && canvas.X >= 900;
        var content = rail
            ? new RectF(RailWidth, 0, MathF.Max(1, canvas.X - RailWidth), canvas.Y)
            : new RectF(0, 0, canvas.X, MathF.Max(1, canvas.Y - TabBarHeight));
        float margin = rail ? 32 : 20;
        int spacing = rail ? 24 : 18;
        float room = MathF.Max(1, content.Width - 2 * margin);
        int columns = Math.Clamp((int)MathF.Floor((room + spacing) / (MinCardWidth + spacing)), 2, MaxColumns);
        int columnWidth = Math.Max(1, (int)MathF.Floor((room - (columns - 1) * spacing) / columns));

        float pager = 0;
        if (online)
        {
            float byWidth = room * SnapPagerController.DESIGN_HEIGHT / SnapPagerController.DESIGN_WIDTH;
            pager = MathF.Round(MathF.Min(byWidth, MathF.Max(120, canvas.Y * 0.3f)));
        }
        float header = TitleRowHeight + (online ? pager + PagerGap : 0) + BarHeight;
        float hide = header - BarHeight;
        return new MenuMetrics(canvas, rail, content, margin, pager, header, hide, columns, columnWidth, spacing);
    }
}
