using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// A line of text placed in the world, centred on <see cref="Position"/>. Its size is in world units, so it
/// grows and shrinks with the camera's zoom. With <see cref="MaxWidth"/> set, the text shrinks to fit that width.
/// Labels live in a <see cref="WorldLabelLayer"/>, which draws only those in view.
/// </summary>
public sealed class WorldLabel
{
    private Vector2 position;
    private string text;
    private float height;
    private float maxWidth;
    private float widthPerHeight = -1f;

    internal WorldLabel(WorldLabelLayer layer, string text, Vector2 position, float height, Color color)
    {
        Layer = layer;
        this.text = text;
        this.position = position;
        this.height = height;
        Color = color;
    }

    public WorldLabelLayer Layer { get; }

    public string Text
    {
        get => text;
        set { if (text == value) return; text = value; widthPerHeight = -1f; Layer.Rebin(this); }
    }

    public Vector2 Position
    {
        get => position;
        set { if (position == value) return; position = value; Layer.Rebin(this); }
    }

    /// <summary>Line height in world units before fitting to <see cref="MaxWidth"/>.</summary>
    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; Layer.Rebin(this); }
    }

    /// <summary>The widest the text may be in world units (0 = no limit).</summary>
    public float MaxWidth
    {
        get => maxWidth;
        set { if (maxWidth == value) return; maxWidth = value; Layer.Rebin(this); }
    }

    public Color Color { get; set; }

    /// <summary>A rim drawn around the text in this colour, so it reads over a busy background; clear for none.</summary>
    public Color Halo { get; set; } = Color.Clear;

    public bool Visible { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>True once removed from its layer.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>The line height after fitting, in world units.</summary>
    public float FittedHeight
    {
        get
        {
            if (maxWidth <= 0) return height;
            float w = WidthPerHeight * height;
            return w > maxWidth && w > 0 ? height * maxWidth / w : height;
        }
    }

    /// <summary>World rectangle the text covers (X, Y = left, bottom).</summary>
    public RectF WorldBounds
    {
        get
        {
            float h = FittedHeight;
            float w = WidthPerHeight * h;
            return new RectF(position.X - w / 2f, position.Y - h / 2f, w, h);
        }
    }

    internal float WidthPerHeight
    {
        get
        {
            if (widthPerHeight < 0) widthPerHeight = Layer.Font.Measure(text, 100f).X / 100f;
            return widthPerHeight;
        }
    }

    internal (int X, int Y) Cell { get; set; }
}
