using System.Numerics;

namespace EboPaint.Gallery.Gestures;

/// <summary>The game's touch zone and palette strip on one card that fills the page and follows the window's size.</summary>
public sealed class GesturesPage : GalleryPage
{
    private const float SideMargin = 44f;
    private const float BottomMargin = 28f;

    public GesturesPage()
        : base("Gestures", "The game's touch zone and palette strip, live: with the mouse, the wheel, a trackpad or touch.")
    {
        Playground = AddChild(new GesturePlayground());
        Playground.Place(Vector2.Zero, new Vector2(SideMargin, 0), Playground.SizeDelta);
    }

    public GesturePlayground Playground { get; }

    protected override void OnLayout()
    {
        var size = Size;
        float chrome = Controls.SectionCard.HeaderHeight + 8 + State.Theme.Padding;
        Playground.BodyHeight = MathF.Max(300, size.Y - BottomMargin - chrome);
        Playground.SizeDelta = Playground.SizeDelta with { X = size.X - 2 * SideMargin };
    }
}
