using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.UI;

/// <summary>
/// Text in a rectangle: aligned horizontally and vertically, optionally wrapped at word boundaries,
/// cut with "..." when it does not fit, and optionally sized automatically to the largest size
/// between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits. Sizes are reference
/// units (the line height). The label can also size its own rectangle to its text.
/// </summary>
public class Label : UINode
{
    private TextBlock? _cached;
    private LayoutKey _cachedKey;

    public Label(string? name = null) : base(name) { }

    public Label(string text, float fontSize, Color color, bool bold = false) : this()
    {
        Text = text;
        FontSize = fontSize;
        Color = color;
        Bold = bold;
    }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public bool Bold { get; set; }
    public Color Color { get; set; } = Color.Black;
    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;
    public bool Wrap { get; set; }
    public TextOverflow Overflow { get; set; } = TextOverflow.Ellipsis;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Picks the font size between the bounds that fits the rectangle, instead of <see cref="FontSize"/>.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 12f;
    public float MaxFontSize { get; set; } = 48f;

    /// <summary>Sets the rectangle's width to the text's (one line per paragraph; no wrapping then).</summary>
    public bool FitWidth { get; set; }

    /// <summary>Sets the rectangle's height to the text's at the current width.</summary>
    public bool FitHeight { get; set; }

    /// <summary>A typeface other than the app's regular and bold ones.</summary>
    public IFont? Font { get; set; }

    /// <summary>Size of the text in reference units at <see cref="FontSize"/>, wrapped at <paramref name="maxWidth"/> when wrapping.</summary>
    public Vector2 PreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var block = TextLayout.Layout(ResolveFont(), Text, FontSize, Wrap ? maxWidth : float.PositiveInfinity,
            float.PositiveInfinity, Wrap, TextOverflow.Overflow, LineSpacing);
        return block.Size;
    }

    protected internal override void OnLayout()
    {
        if (FitWidth) Width = MathF.Ceiling(PreferredSize().X);
        if (FitHeight) Height = MathF.Ceiling(PreferredSize(Width).Y);
    }

    protected override void OnDraw(in UIDrawContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var font = ResolveFont(context.Graphics);
        var block = GetBlock(LocalRect.Size, font);
        DrawBlock(context, font, block, context.ScreenRect, Color, HorizontalAlignment, VerticalAlignment);
    }

    /// <summary>Draws laid-out text (in reference units) aligned inside a screen rectangle.</summary>
    internal static void DrawBlock(in UIDrawContext context, IFont font, TextBlock block, RectF rect, Color color,
        HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        float s = context.Scale;
        float pixelSize = block.PixelSize * s;
        float height = block.Size.Y * s;
        float y = vertical switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - height,
            _ => rect.Y + (rect.Height - height) / 2,
        };
        var tint = context.Fade(color);
        foreach (var line in block.Lines)
        {
            if (line.Text.Length > 0)
            {
                float width = line.Width * s;
                float x = horizontal switch
                {
                    HorizontalAlignment.Left => rect.X,
                    HorizontalAlignment.Right => rect.Right - width,
                    _ => rect.X + (rect.Width - width) / 2,
                };
                context.Graphics.DrawText(font, line.Text, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, tint);
            }
            y += block.LineAdvance * s;
        }
    }

    private TextBlock GetBlock(Vector2 box, IFont? font = null)
    {
        font ??= ResolveFont();
        var key = new LayoutKey(Text, FontSize, box, font, Wrap, Overflow, AutoSize, MinFontSize, MaxFontSize, LineSpacing, FitWidth);
        if (_cached is not null && _cachedKey == key) return _cached;

        float width = FitWidth ? float.PositiveInfinity : box.X;
        bool wrap = Wrap && !FitWidth;
        float size = AutoSize
            ? TextLayout.FitPixelSize(font, Text, MinFontSize, MaxFontSize, width, box.Y, wrap, LineSpacing)
            : FontSize;
        var overflow = FitHeight ? TextOverflow.Overflow : Overflow;
        _cached = TextLayout.Layout(font, Text, size, width, box.Y, wrap, overflow, LineSpacing);
        _cachedKey = key;
        return _cached;
    }

    private IFont ResolveFont(IGraphics? g = null)
    {
        if (Font is { } font) return font;
        g ??= Host?.Graphics;
        if (g is not null) return Bold ? g.BoldFont : g.RegularFont;
        return Bold ? FontMetrics.Bold : FontMetrics.Regular;
    }

    private readonly record struct LayoutKey(string Text, float FontSize, Vector2 Box, IFont Font, bool Wrap,
        TextOverflow Overflow, bool AutoSize, float Min, float Max, float LineSpacing, bool FitWidth);
}
