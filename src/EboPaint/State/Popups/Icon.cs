/*
 * Turns an icon kind into a picture by issuing its shapes afresh on each draw, with no bitmap or
 * stored outline. OnDraw picks the square, fades the two colours, wraps graphics and square in a
 * Pen, then switches on Kind; simple kinds are drawn in the switch itself, the others by a static
 * Draw method. Positions and sizes are fractions of the square with y growing downwards, and the
 * Pen turns them into screen units for IGraphics. The order of calls is the layering: later shapes
 * cover earlier ones, so a mark must follow the shape it sits on.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// A flat vector icon drawn from circles, rings, lines and filled polygons, so it stays crisp at any
/// size and takes the theme's colours. It is drawn in the largest square that fits its rectangle;
/// shapes are laid out on a unit square. It is not a raycast target: taps go to the button around it.
/// </summary>
public sealed class Icon : UINode
{
    /// <summary>
    /// Without a name the node is named after its first kind, so Hint gives "IconHint"; setting
    /// Kind later does not rename it.
    /// </summary>
    public Icon(IconKind kind, Color color, string? name = null) : base(name ?? $"Icon{kind}")
    {
        Kind = kind;
        Color = color;
    }

    /// <summary>
    /// Read on each draw, so an icon can change its picture in place. A value without a case in
    /// OnDraw draws nothing.
    /// </summary>
    public IconKind Kind { get; set; }
    public Color Color { get; set; }

    /// <summary>The colour of marks drawn on top of the main shape (the "!" of the warning, the ribbon of the gift).</summary>
    public Color DetailColor { get; set; } = Color.White;

    protected override void OnDraw(in UIDrawContext context)
    {
        var rect = context.ScreenRect;
        float side = MathF.Min(rect.Width, rect.Height);
        // Stops for squares of one unit or less, which also covers zero and negative sizes.
        if (side <= 1f) return;
        // The square is centred, so the spare length is split evenly: a 100 by 60 rectangle gives
        // side 60 and leaves 20 free on the left and on the right.
        var pen = new Pen(context.Graphics, rect.Center - new Vector2(side / 2), side);
        // Both colours are faded once here; the helpers receive them ready and only scale their
        // alpha further for softer parts.
        var main = context.Fade(Color);
        var detail = context.Fade(DetailColor);
        switch (Kind)
        {
            case IconKind.Hint: DrawHint(pen, main, detail); break;
            case IconKind.Fill: DrawFill(pen, main); break;
            case IconKind.Close: pen.Line(0.28f, 0.28f, 0.72f, 0.72f, 0.13f, main); pen.Line(0.72f, 0.28f, 0.28f, 0.72f, 0.13f, main); break;
            case IconKind.Check: pen.Line(0.22f, 0.52f, 0.42f, 0.72f, 0.13f, main); pen.Line(0.42f, 0.72f, 0.78f, 0.32f, 0.13f, main); break;
            case IconKind.Warning: DrawWarning(pen, main, detail); break;
            case IconKind.Pencil: DrawPencil(pen, main); break;
            case IconKind.Trash: DrawTrash(pen, main, detail); break;
            case IconKind.Share: DrawShare(pen, main); break;
            case IconKind.Star: DrawStar(pen, main); break;
            case IconKind.Shield: DrawShield(pen, main, detail); break;
            case IconKind.Music: DrawMusic(pen, main); break;
            case IconKind.Speaker: DrawSpeaker(pen, main); break;
            case IconKind.Tap: DrawTap(pen, main); break;
            case IconKind.Gift: DrawGift(pen, main, detail); break;
            // The two strokes meet at (0.32, 0.5), where their round ends close the corner of the
            // arrow.
            case IconKind.Back: pen.Line(0.62f, 0.2f, 0.32f, 0.5f, 0.12f, main); pen.Line(0.32f, 0.5f, 0.62f, 0.8f, 0.12f, main); break;
            case IconKind.Picker: DrawPicker(pen, main); break;
            case IconKind.Palette: DrawPalette(pen, main, detail); break;
            case IconKind.Download: DrawDownload(pen, main); break;
            case IconKind.Home: DrawHome(pen, main, detail); break;
            case IconKind.Folder: DrawFolder(pen, main); break;
            case IconKind.Grid: DrawGrid(pen, main); break;
            case IconKind.Calendar: DrawCalendar(pen, main, detail); break;
            case IconKind.Brush: DrawBrush(pen, main); break;
            case IconKind.Gear: DrawGear(pen, main, detail); break;
            case IconKind.Play: pen.Polygon(main, (0.3f, 0.18f), (0.82f, 0.5f), (0.3f, 0.82f)); break;
            case IconKind.Replay: DrawReplay(pen, main); break;
            case IconKind.People: DrawPeople(pen, main); break;
            // The handle starts about 0.28 from the ring's centre, inside the band from 0.2 to
            // 0.29, so it joins the ring without showing in the lens.
            case IconKind.Search: pen.Ring(0.42f, 0.42f, 0.2f, 0.29f, 0f, 360f, main); pen.Line(0.62f, 0.62f, 0.82f, 0.82f, 0.12f, main); break;
        }
    }

    private static void DrawHint(Pen pen, Color main, Color detail)
    {
        pen.Circle(0.5f, 0.4f, 0.28f, main);
        pen.Polygon(main, (0.36f, 0.52f), (0.64f, 0.52f), (0.6f, 0.68f), (0.4f, 0.68f));
        // The two bars leave gaps of 0.02 below the neck and between each other, about one pixel
        // at side 48.
        pen.Rect(0.38f, 0.7f, 0.24f, 0.08f, 0.03f, main);
        pen.Rect(0.42f, 0.8f, 0.16f, 0.07f, 0.03f, main);
        pen.Circle(0.41f, 0.32f, 0.07f, detail.WithAlpha(detail.A * 0.55f));
    }

    private static void DrawFill(Pen pen, Color main)
    {
        // The half ring is centred on the rim line y = 0.38, so it stands on the bucket as a
        // handle. The angles here and in the other icons fit a scale with 0 at the top and 90 at
        // the right.
        pen.Ring(0.45f, 0.38f, 0.15f, 0.21f, -90f, 90f, main);
        pen.Polygon(main, (0.18f, 0.38f), (0.72f, 0.38f), (0.65f, 0.86f), (0.25f, 0.86f));
        pen.Polygon(main, (0.83f, 0.5f), (0.91f, 0.66f), (0.75f, 0.66f));
        pen.Circle(0.83f, 0.69f, 0.085f, main);
    }

    private static void DrawWarning(Pen pen, Color main, Color detail)
    {
        pen.Circle(0.5f, 0.5f, 0.46f, main);
        pen.Line(0.5f, 0.26f, 0.5f, 0.56f, 0.11f, detail);
        // The stroke's round end reaches down to 0.615 and the dot starts at 0.665, which keeps
        // them apart by 0.05.
        pen.Circle(0.5f, 0.73f, 0.065f, detail);
    }

    private static void DrawPencil(Pen pen, Color main)
    {
        pen.Polygon(main, (0.62f, 0.2f), (0.8f, 0.38f), (0.38f, 0.8f), (0.2f, 0.62f));
        pen.Polygon(main, (0.17f, 0.68f), (0.32f, 0.83f), (0.13f, 0.87f));
    }

    private static void DrawTrash(Pen pen, Color main, Color detail)
    {
        pen.Rect(0.41f, 0.13f, 0.18f, 0.09f, 0.03f, main);
        pen.Rect(0.18f, 0.22f, 0.64f, 0.09f, 0.04f, main);
        pen.Polygon(main, (0.25f, 0.36f), (0.75f, 0.36f), (0.7f, 0.88f), (0.3f, 0.88f));
        // The slots stand 0.09 apart around the middle, and their round ends still stay inside the
        // can, which runs from 0.36 to 0.88.
        foreach (float x in new[] { 0.41f, 0.5f, 0.59f })
            pen.Line(x, 0.46f, x, 0.78f, 0.045f, detail.WithAlpha(detail.A * 0.8f));
    }

    private static void DrawShare(Pen pen, Color main)
    {
        pen.Line(0.3f, 0.5f, 0.72f, 0.25f, 0.07f, main);
        pen.Line(0.3f, 0.5f, 0.72f, 0.75f, 0.07f, main);
        pen.Circle(0.72f, 0.25f, 0.13f, main);
        pen.Circle(0.3f, 0.5f, 0.13f, main);
        pen.Circle(0.72f, 0.75f, 0.13f, main);
    }

    private static void DrawStar(Pen pen, Color main)
    {
        // The centre lies below 0.5 because a five-pointed star reaches less far down than up:
        // with 0.54 it spans about 0.08 to 0.91, which leaves nearly equal margins.
        const float cx = 0.5f, cy = 0.54f, outer = 0.46f, inner = 0.2f;
        var points = new (float X, float Y)[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Steps of 36 degrees starting straight up; even points take the outer radius and odd
            // ones the inner.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        // Filled as a fan of ten triangles around the centre; the modulo joins the last point back
        // to the first.
        for (int i = 0; i < 10; i++) pen.Polygon(main, (cx, cy), points[i], points[(i + 1) % 10]);
    }

    private static void DrawShield(Pen pen, Color main, Color detail)
    {
        pen.Polygon(main, (0.5f, 0.1f), (0.84f, 0.22f), (0.8f, 0.56f), (0.5f, 0.9f), (0.2f, 0.56f), (0.16f, 0.22f));
        pen.Line(0.35f, 0.5f, 0.46f, 0.61f, 0.08f, detail);
        pen.Line(0.46f, 0.61f, 0.66f, 0.38f, 0.08f, detail);
    }

    private static void DrawMusic(Pen pen, Color main)
    {
        pen.Circle(0.31f, 0.74f, 0.13f, main);
        pen.Circle(0.71f, 0.66f, 0.13f, main);
        pen.Line(0.415f, 0.74f, 0.415f, 0.22f, 0.07f, main);
        pen.Line(0.815f, 0.66f, 0.815f, 0.14f, 0.07f, main);
        // The beam's ends match the outer edges of the stems: 0.415 - 0.035 = 0.38 and 0.815 +
        // 0.035 = 0.85. Move them together.
        pen.Polygon(main, (0.38f, 0.18f), (0.85f, 0.09f), (0.85f, 0.22f), (0.38f, 0.31f));
    }

    private static void DrawSpeaker(Pen pen, Color main)
    {
        pen.Rect(0.12f, 0.38f, 0.16f, 0.24f, 0.03f, main);
        pen.Polygon(main, (0.26f, 0.38f), (0.5f, 0.18f), (0.5f, 0.82f), (0.26f, 0.62f));
        pen.Ring(0.5f, 0.5f, 0.17f, 0.23f, 45f, 135f, main);
        pen.Ring(0.5f, 0.5f, 0.31f, 0.37f, 40f, 140f, main);
    }

    private static void DrawTap(Pen pen, Color main)
    {
        pen.Circle(0.5f, 0.5f, 0.15f, main);
        pen.Ring(0.5f, 0.5f, 0.25f, 0.31f, 0f, 360f, main.WithAlpha(main.A * 0.6f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // With its round end a ray reaches 0.46 + 0.03 = 0.49 from the centre, just within the
            // square.
            pen.Line(0.5f + c * 0.38f, 0.5f + s * 0.38f, 0.5f + c * 0.46f, 0.5f + s * 0.46f, 0.06f, main.WithAlpha(main.A * 0.45f));
        }
    }

    private static void DrawGift(Pen pen, Color main, Color detail)
    {
        // The loops come first so that the lid, starting at 0.32, covers their lower edge at 0.37.
        pen.Ring(0.4f, 0.25f, 0.06f, 0.12f, 0f, 360f, main);
        pen.Ring(0.6f, 0.25f, 0.06f, 0.12f, 0f, 360f, main);
        pen.Rect(0.2f, 0.46f, 0.6f, 0.42f, 0.05f, main);
        pen.Rect(0.14f, 0.32f, 0.72f, 0.16f, 0.04f, main);
        pen.Rect(0.455f, 0.32f, 0.09f, 0.56f, 0f, detail);
        pen.Rect(0.14f, 0.46f, 0.72f, 0.035f, 0f, detail.WithAlpha(detail.A * 0.6f));
    }

    private static void DrawPicker(Pen pen, Color main)
    {
        // The parts are centred on the diagonal x + y = 1, so a shifted part must keep that sum to
        // stay in line.
        pen.Line(0.28f, 0.72f, 0.62f, 0.38f, 0.11f, main);
        pen.Polygon(main, (0.52f, 0.34f), (0.66f, 0.48f), (0.72f, 0.42f), (0.58f, 0.28f));
        pen.Circle(0.72f, 0.28f, 0.13f, main);
        pen.Line(0.2f, 0.8f, 0.25f, 0.75f, 0.08f, main);
    }

    private static void DrawPalette(Pen pen, Color main, Color detail)
    {
        pen.Circle(0.5f, 0.5f, 0.4f, main);
        pen.Circle(0.64f, 0.66f, 0.09f, detail);
        pen.Circle(0.34f, 0.36f, 0.07f, detail);
        pen.Circle(0.52f, 0.28f, 0.07f, detail);
        pen.Circle(0.7f, 0.4f, 0.07f, detail);
        pen.Circle(0.3f, 0.56f, 0.07f, detail);
    }

    private static void DrawDownload(Pen pen, Color main)
    {
        pen.Line(0.5f, 0.16f, 0.5f, 0.58f, 0.11f, main);
        pen.Line(0.3f, 0.4f, 0.5f, 0.6f, 0.11f, main);
        pen.Line(0.7f, 0.4f, 0.5f, 0.6f, 0.11f, main);
        pen.Rect(0.16f, 0.74f, 0.68f, 0.1f, 0.05f, main);
    }

    private static void DrawHome(Pen pen, Color main, Color detail)
    {
        pen.Polygon(main, (0.5f, 0.14f), (0.88f, 0.48f), (0.12f, 0.48f));
        // The walls begin 0.04 above the roof's lower edge; the overlap avoids a seam between the
        // two.
        pen.Rect(0.22f, 0.44f, 0.56f, 0.42f, 0.04f, main);
        pen.Rect(0.43f, 0.6f, 0.14f, 0.26f, 0.03f, detail);
    }

    private static void DrawFolder(Pen pen, Color main)
    {
        pen.Rect(0.12f, 0.24f, 0.32f, 0.16f, 0.04f, main);
        // Overlaps the tab from 0.32 down and so hides the tab's rounded lower corners.
        pen.Rect(0.12f, 0.32f, 0.76f, 0.48f, 0.06f, main);
    }

    private static void DrawGrid(Pen pen, Color main)
    {
        // Two cells of 0.32 with a gap of 0.08 end at 0.86, giving the same 0.14 margin on both
        // sides.
        foreach (float x in new[] { 0.14f, 0.54f })
            foreach (float y in new[] { 0.14f, 0.54f })
                pen.Rect(x, y, 0.32f, 0.32f, 0.08f, main);
    }

    private static void DrawCalendar(Pen pen, Color main, Color detail)
    {
        pen.Rect(0.14f, 0.2f, 0.72f, 0.66f, 0.1f, main);
        // The page must come between the body and the day dots, which use the main colour again
        // and would vanish on the bare body.
        pen.Rect(0.2f, 0.4f, 0.6f, 0.4f, 0.05f, detail);
        pen.Line(0.34f, 0.12f, 0.34f, 0.26f, 0.08f, main);
        pen.Line(0.66f, 0.12f, 0.66f, 0.26f, 0.08f, main);
        foreach (float x in new[] { 0.3f, 0.5f, 0.7f })
            foreach (float y in new[] { 0.52f, 0.68f })
                pen.Circle(x, y, 0.045f, main);
    }

    private static void DrawBrush(Pen pen, Color main)
    {
        pen.Line(0.78f, 0.16f, 0.46f, 0.5f, 0.1f, main);
        pen.Polygon(main, (0.38f, 0.52f), (0.5f, 0.64f), (0.4f, 0.78f), (0.16f, 0.86f), (0.26f, 0.62f));
    }

    private static void DrawGear(Pen pen, Color main, Color detail)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Teeth start at 0.24, inside the disc of radius 0.3, so they join it; with their
            // round ends they reach 0.45.
            pen.Line(0.5f + MathF.Cos(a) * 0.24f, 0.5f + MathF.Sin(a) * 0.24f, 0.5f + MathF.Cos(a) * 0.38f, 0.5f + MathF.Sin(a) * 0.38f, 0.14f, main);
        }
        pen.Circle(0.5f, 0.5f, 0.3f, main);
        // The hub is painted in the detail colour and is not a real hole, so the background does
        // not show through.
        pen.Circle(0.5f, 0.5f, 0.12f, detail);
    }

    private static void DrawReplay(Pen pen, Color main)
    {
        // Leaves the first 60 degrees open; the arrow head sits at the top, where the ring ends,
        // and points into that gap.
        pen.Ring(0.5f, 0.52f, 0.22f, 0.32f, 60f, 360f, main);
        pen.Polygon(main, (0.5f, 0.08f), (0.66f, 0.2f), (0.5f, 0.32f));
    }

    private static void DrawPeople(Pen pen, Color main)
    {
        // The figure behind is fainter and drawn first, so the front one overlaps it.
        var back = main.WithAlpha(main.A * 0.55f);
        pen.Circle(0.66f, 0.34f, 0.13f, back);
        pen.Polygon(back, (0.46f, 0.82f), (0.5f, 0.6f), (0.66f, 0.52f), (0.82f, 0.6f), (0.88f, 0.82f));
        pen.Circle(0.38f, 0.36f, 0.15f, main);
        pen.Polygon(main, (0.12f, 0.86f), (0.17f, 0.62f), (0.38f, 0.54f), (0.59f, 0.62f), (0.64f, 0.86f));
    }

    /// <summary>Draws shapes given on a unit square into a square of the screen.</summary>
    private readonly struct Pen(IGraphics g, Vector2 origin, float side)
    {
        /// <summary>
        /// With origin (20, 0) and side 60, (0.5, 0.5) becomes (50, 30). Nothing is clamped: values
        /// outside 0 to 1 land outside the square.
        /// </summary>
        private Vector2 P(float x, float y) => origin + new Vector2(x, y) * side;

        public void Circle(float x, float y, float r, Color c) => g.FillCircle(P(x, y), r * side, c);

        public void Ring(float x, float y, float inner, float outer, float from, float to, Color c) =>
            g.DrawRing(P(x, y), inner * side, outer * side, from, to, c);

        /// <summary>
        /// Here x and y are the top left corner, not the centre as in Circle and Ring.
        /// </summary>
        public void Rect(float x, float y, float w, float h, float radius, Color c) =>
            g.FillRect(new RectF(origin.X + x * side, origin.Y + y * side, w * side, h * side), c, radius * side);

        /// <summary>A line with round ends.</summary>
        public void Line(float x1, float y1, float x2, float y2, float width, Color c)
        {
            float w = width * side;
            g.DrawLine(P(x1, y1), P(x2, y2), w, c);
            // Discs of half the width round the ends, so a line reaches half its width past each
            // given point; allow for that when placing strokes near an edge.
            g.FillCircle(P(x1, y1), w / 2, c);
            g.FillCircle(P(x2, y2), w / 2, c);
        }

        /// <summary>Fills a polygon (even-odd) one pixel row at a time.</summary>
        public void Polygon(Color c, params (float X, float Y)[] points)
        {
            var screen = new Vector2[points.Length];
            // With no points these start values remain, the row loop ends at once and nothing is
            // drawn.
            float top = float.MaxValue, bottom = float.MinValue;
            for (int i = 0; i < points.Length; i++)
            {
                screen[i] = P(points[i].X, points[i].Y);
                top = MathF.Min(top, screen[i].Y);
                bottom = MathF.Max(bottom, screen[i].Y);
            }
            var crossings = new List<float>(4);
            // Rows are sampled at pixel centres: a shape from 10.3 to 12.2 gets rows 10.5 and
            // 11.5. A first row just above the top finds no crossings.
            for (float y = MathF.Floor(top) + 0.5f; y < bottom; y += 1f)
            {
                crossings.Clear();
                for (int i = 0; i < screen.Length; i++)
                {
                    Vector2 a = screen[i], b = screen[(i + 1) % screen.Length];
                    // Skips edges with both ends on the same side of the row. Counting "on the
                    // row" as above makes a corner shared by two edges count correctly, keeps the
                    // number of crossings even, and rules out level edges, which would divide by
                    // zero below.
                    if ((a.Y <= y) == (b.Y <= y)) continue;
                    // Interpolates along the edge: from (10, 0) to (20, 10), row 4.5 is crossed at
                    // x = 14.5.
                    crossings.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                // Crossings arrive in outline order and must run left to right before they are
                // paired.
                crossings.Sort();
                // Each pair bounds one inside span: 4, 9, 15, 20 fills 4 to 9 and 15 to 20,
                // leaving the notch of a concave shape open. Empty spans are skipped.
                for (int i = 0; i + 1 < crossings.Count; i += 2)
                    if (crossings[i + 1] > crossings[i])
                        g.DrawLine(new Vector2(crossings[i], y), new Vector2(crossings[i + 1], y), 1f, c);
            }
        }
    }
}
