using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Gestures;

/// <summary>
/// A small colour-by-number picture for trying gestures: a grid of numbered tiles in rainbow rings that pans,
/// zooms about a point, fills a tile and shows a ring where a hold landed. It works in window pixels, as the
/// gestures arrive, and fits itself into its rectangle whenever that changes size.
/// </summary>
public sealed class TilePicture : UINode
{
    public const int Columns = 20;
    public const int Rows = 12;
    public const int NumberCount = 24;
    private const float TileUnits = 40f;
    private const float MinZoomOfFit = 0.6f;
    private const float MaxZoomOfFit = 6f;
    private const float PulseSeconds = 0.6f;

    private readonly int[,] _numbers = new int[Columns, Rows];
    private readonly bool[,] _filled = new bool[Columns, Rows];
    private Vector2 _offset;
    private float _zoom;
    private float _fitZoom;
    private Vector2 _fittedSize;
    private Vector2 _pulseAt;
    private double _pulseStart = double.NegativeInfinity;

    public TilePicture() : base("Tile picture")
    {
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
            {
                // Rainbow rings about a point below the bottom edge, from 1 at the bottom to the last number in the corners.
                float d = Vector2.Distance(new Vector2(c + 0.5f, r + 0.5f), new Vector2(Columns / 2f, Rows + 2f));
                _numbers[c, r] = 1 + Math.Clamp((int)((d - 2.5f) / 0.58f), 0, NumberCount - 1);
            }
    }

    /// <summary>The number whose tiles are marked and can be filled.</summary>
    public int SelectedNumber { get; set; } = 1;

    /// <summary>Pixels per picture unit now, relative to the zoom that fits the picture.</summary>
    public float ZoomOfFit => _fitZoom > 0 ? _zoom / _fitZoom : 1f;

    public int FilledCount { get; private set; }

    public static Color ColorOf(int number)
    {
        float h = 0.97f + (number - 1) * 0.72f / NumberCount;
        return Color.FromHsv(h * 360f, 0.52f, 0.97f);
    }

    public void PanBy(Vector2 pixels) => _offset += pixels;

    /// <summary>Zooms by <paramref name="factor"/> keeping the picture point under <paramref name="screen"/> in place.</summary>
    public void ZoomBy(float factor, Vector2 screen)
    {
        if (!(factor > 0) || !float.IsFinite(factor) || _fitZoom <= 0) return;
        float zoom = Math.Clamp(_zoom * factor, _fitZoom * MinZoomOfFit, _fitZoom * MaxZoomOfFit);
        var origin = ScreenRect.Position + _offset;
        _offset += (screen - origin) * (1 - zoom / _zoom);
        _zoom = zoom;
    }

    /// <summary>The tile under a screen point, if any.</summary>
    public (int Column, int Row)? TileAt(Vector2 screen)
    {
        if (_zoom <= 0) return null;
        var p = (screen - ScreenRect.Position - _offset) / (_zoom * TileUnits);
        int c = (int)MathF.Floor(p.X), r = (int)MathF.Floor(p.Y);
        return c >= 0 && c < Columns && r >= 0 && r < Rows ? (c, r) : null;
    }

    public int NumberAt((int Column, int Row) tile) => _numbers[tile.Column, tile.Row];

    public bool IsFilled((int Column, int Row) tile) => _filled[tile.Column, tile.Row];

    public void Fill((int Column, int Row) tile)
    {
        if (_filled[tile.Column, tile.Row]) return;
        _filled[tile.Column, tile.Row] = true;
        FilledCount++;
    }

    /// <summary>Shows a ring spreading from a screen point for a moment.</summary>
    public void Pulse(Vector2 screen)
    {
        _pulseAt = screen;
        _pulseStart = Host?.Clock.UnscaledNow ?? 0;
    }

    /// <summary>Clears every tile and fits the picture again.</summary>
    public void Reset()
    {
        Array.Clear(_filled);
        FilledCount = 0;
        _fittedSize = Vector2.Zero;
    }

    protected override void OnDraw(in UIDrawContext context)
    {
        var g = context.Graphics;
        var rect = context.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Fit(rect.Size);
        g.FillRect(rect, context.Fade(Theme.PanelSoft), context.Radius(Theme.RadiusMedium, rect));
        g.PushClip(rect);
        float tile = _zoom * TileUnits;
        float gap = MathF.Max(1f, tile * 0.06f);
        float corner = tile * 0.18f;
        bool numbers = tile >= 18f;
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
            {
                var cell = new RectF(rect.X + _offset.X + c * tile + gap / 2, rect.Y + _offset.Y + r * tile + gap / 2, tile - gap, tile - gap);
                if (cell.Right < rect.X || cell.X > rect.Right || cell.Bottom < rect.Y || cell.Y > rect.Bottom) continue;
                DrawTile(context, cell, corner, _numbers[c, r], _filled[c, r], numbers);
            }
        DrawPulse(context);
        g.PopClip();
    }

    private void DrawTile(in UIDrawContext context, RectF cell, float corner, int number, bool filled, bool withNumber)
    {
        var g = context.Graphics;
        var paint = ColorOf(number);
        if (filled)
        {
            g.FillRect(cell, context.Fade(paint), corner);
            return;
        }
        bool selected = number == SelectedNumber;
        g.FillRect(cell, context.Fade(selected ? Color.Lerp(Theme.Panel, paint, 0.45f) : Theme.Panel), corner);
        g.StrokeRect(cell, context.Fade(selected ? paint : Theme.PanelLine), MathF.Max(1f, cell.Width * (selected ? 0.08f : 0.03f)), corner);
        if (!withNumber) return;
        string text = number.ToString(CultureInfo.InvariantCulture);
        float size = cell.Height * 0.42f;
        var font = selected ? g.BoldFont : g.RegularFont;
        var measured = font.Measure(text, size);
        g.DrawText(font, text, cell.Center - measured / 2, size, context.Fade(selected ? Theme.TextStrong : Theme.TextMuted));
    }

    private void DrawPulse(in UIDrawContext context)
    {
        float t = (float)((Host?.Clock.UnscaledNow ?? 0) - _pulseStart) / PulseSeconds;
        if (t is < 0 or > 1) return;
        RequestRedraw();
        float radius = context.Pixels(18 + 42 * t);
        context.Graphics.DrawRing(_pulseAt, radius - context.Pixels(6), radius, 0, 360, context.Fade(Theme.Accent.WithAlpha(1 - t)));
    }

    private void Fit(Vector2 size)
    {
        if (size == _fittedSize) return;
        _fittedSize = size;
        _fitZoom = MathF.Min(size.X / (Columns * TileUnits), size.Y / (Rows * TileUnits)) * 0.92f;
        _zoom = _fitZoom;
        _offset = (size - new Vector2(Columns, Rows) * TileUnits * _zoom) / 2;
    }
}
