using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Services.Ads;

/// <summary>
/// One artwork of the sponsored break on a white card: the uncoloured page, over which the coloured picture is
/// painted in from the bottom up as <see cref="Reveal"/> goes from 0 to 1, with a bright brush line at its edge.
/// </summary>
public sealed class ShowcaseTile : Image
{
    public static readonly Vector2 TileSize = new(232, 276);
    private const float PictureInset = 16f;

    private readonly ITexture colour, grey;
    private readonly Vector2 pictureSize;

    public ShowcaseTile(string title, ITexture colour, ITexture grey) : base($"tile {title}")
    {
        this.colour = colour;
        this.grey = grey;
        pictureSize = new Vector2(colour.Width, colour.Height);
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusMedium;
        ShadowColor = new Color(0, 0, 0, 0.35f);
        ShadowBlur = 24f;
        ShadowOffset = new Vector2(0, 10);
        RaycastTarget = false;
        SizeDelta = TileSize;
        TitleLabel = AddChild(new Label(title, Theme.FontCaption, Theme.TextStrong, bold: true) { Name = "title" });
        TitleLabel.Fill(12, TileSize.Y - 50, 12, 8);
    }

    public Label TitleLabel { get; }

    /// <summary>How much of the picture is coloured, 0 to 1.</summary>
    public float Reveal { get; set; }

    protected override void OnDraw(in UIDrawContext context)
    {
        base.OnDraw(context);
        var g = context.Graphics;
        float inset = context.Pixels(PictureInset);
        var rect = context.ScreenRect;
        var area = new RectF(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - inset - context.Pixels(54));
        float scale = MathF.Min(area.Width / pictureSize.X, area.Height / pictureSize.Y);
        var picture = RectF.FromCenter(area.Center, pictureSize * scale);
        var tint = context.Fade(Color.White);
        g.DrawTexture(grey, picture, tint);
        float reveal = Math.Clamp(Reveal, 0f, 1f);
        if (reveal <= 0f) return;
        float top = picture.Bottom - picture.Height * reveal;
        g.PushClip(new RectF(picture.X, top, picture.Width, picture.Bottom - top));
        g.DrawTexture(colour, picture, tint);
        g.PopClip();
        if (reveal < 1f) g.DrawLine(new Vector2(picture.X, top), new Vector2(picture.Right, top), context.Pixels(3f), context.Fade(Theme.Gold));
    }
}
