/*
 * Draws shapes and text in screen pixels on a headless host and checks single pixels of the
 * captured frame. Draw makes a fresh host for each picture, and ScreenPass runs the given drawing
 * inside one frame, because the graphics object is only handed out there. Black on a white screen
 * keeps each check to inked or blank.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Tests.Core;

namespace EboPaint.Engine.Tests.Rendering;

public class ScreenDrawingTests
{
    private static readonly Rgba32 Paper = new(255, 255, 255);
    private static readonly Rgba32 Ink = new(0, 0, 0);

    private static ImageData Draw(Action<IGraphics> draw)
    {
        var (host, scene) = Hosts.WithScene();
        var shot = ScreenPass.Capture(host, scene, Color.White, draw);
        host.Dispose();
        return shot;
    }

    /// <summary>
    /// Points are chosen where a wrong shape would show. The half ring inks the point right of its
    /// centre and not the one on the left. (15, 15) is inside the rectangle but 35 from the
    /// corner's arc centre at (40, 40), beyond the radius of 30. (470, 470) is inside the filled
    /// rectangle but past the clip, which ends at 450.
    /// </summary>
    public static TheoryData<string, int, int, bool> Cases => new()
    {
        { "ring", 200, 130, true },
        { "ring", 200, 200, false },
        { "half ring", 270, 200, true },
        { "half ring", 130, 200, false },
        { "rounded", 15, 15, false },
        { "rounded", 50, 50, true },
        { "circle", 300, 300, true },
        { "circle", 340, 340, false },
        { "clipped", 420, 420, true },
        { "clipped", 470, 470, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_cover_exactly_their_pixels(string shape, int x, int y, bool inked)
    {
        var shot = Draw(g =>
        {
            switch (shape)
            {
                case "ring": g.DrawRing(new Vector2(200, 200), 50, 80, 0, 360, Color.Black); break;
                case "half ring": g.DrawRing(new Vector2(200, 200), 50, 80, 0, 180, Color.Black); break;
                case "rounded": g.FillRect(new RectF(10, 10, 100, 100), Color.Black, 30); break;
                case "circle": g.FillCircle(new Vector2(300, 300), 30, Color.Black); break;
                case "clipped":
                    g.PushClip(new RectF(400, 400, 50, 50));
                    g.FillRect(new RectF(400, 400, 200, 200), Color.Black);
                    g.PopClip();
                    break;
            }
        });
        Assert.Equal(inked ? Ink : Paper, shot.GetPixel(x, y));
    }

    [Fact]
    public void Text_draws_inside_its_measured_box()
    {
        IFont? font = null;
        var shot = Draw(g =>
        {
            font = g.BoldFont;
            g.DrawText(g.BoldFont, "Hello", new Vector2(100, 100), 40, Color.Black);
        });
        var size = font!.Measure("Hello", 40);
        int inked = 0, outside = 0;
        // The scan begins 20 pixels left of and above the text, so glyphs that stray out of the
        // box are seen.
        for (int y = 80; y < 160; y++)
        for (int x = 80; x < 300; x++)
        {
            // Faint edge pixels from smoothing count as paper.
            if (shot.GetPixel(x, y).R > 128) continue;
            bool inBox = x >= 100 && x <= 100 + size.X + 1 && y >= 100 && y <= 100 + size.Y + 1;
            if (inBox) inked++;
            else outside++;
        }
        // Without a minimum, a blank screen would pass the check for stray pixels.
        Assert.True(inked > 200, $"{inked} dark pixels");
        Assert.Equal(0, outside);
    }
}
