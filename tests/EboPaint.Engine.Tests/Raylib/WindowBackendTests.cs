/*
 * Draws through the raylib window and asserts on pixels read back from the screen, a render target
 * or a decoded screenshot, and also on draw call counts and typed keys. Frame polls input, begins
 * on a Paper background, runs the drawing and ends the frame; only then is the screen captured.
 * The probe points follow from the shape and camera numbers, so moving a shape or resizing the
 * window means moving its probes. Render runs one frame on either backend, which lets the headless
 * result serve as the expected one.
 */
using System.Numerics;
using EboPaint.Engine.Headless;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Raylib;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Tests.Raylib;

/// <summary>
/// The window backend under a real X server: what it draws is read back from the GPU and checked at known
/// points, and the same drawing on the headless backend gives the same colours there. raylib keeps one window
/// per process, so each test opens and closes its own.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowBackendTests
{
    private const int Width = 640, Height = 480;
    private static readonly Color Paper = new(0.96f, 0.94f, 0.98f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.25f);
    private static readonly Color Blue = new(0.15f, 0.45f, 0.9f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.15f);

    [WindowFact]
    public void Shapes_text_and_pieces_land_where_they_were_drawn()
    {
        using var window = Open();
        var g = window.Graphics;
        using var pieces = TwoPieces();
        var material = new Material();
        // OrthographicSize is half the view's height in world units, so 240 pixels cover 4 units,
        // 60 pixels each, with world (2, 1) at screen (480, 360). The probe at x 400 is then world
        // x 2 - 80 / 60 = 0.67, inside piece 0, and x 560 is 3.33, inside piece 1.
        var camera = new Camera2D { Position = new Vector2(2, 1), OrthographicSize = 2, Viewport = new RectF(320, 240, 320, 240) };

        var text = "Ebo 42";
        var textSize = g.BoldFont.Measure(text, 48);
        Frame(window, () =>
        {
            g.FillRect(new RectF(20, 20, 100, 60), Red, 12);
            g.DrawText(g.BoldFont, text, new Vector2(20, 120), 48, Ink);
            g.BeginWorld(camera);
            g.DrawMeshBatch(pieces, material);
            g.EndWorld();
        });
        var screen = g.CaptureScreen();

        Assert.Equal((Width, Height), (screen.Width, screen.Height));
        AssertColor(Red, screen, 70, 50);
        AssertColor(Paper, screen, 22, 22); // cut off by the rounded corner
        AssertColor(Paper, screen, 130, 50);
        // The range is wide because the exact count depends on how the glyphs are rasterised: it
        // only shows that there is text and not a filled block. The next check starts 10 pixels
        // past the measured width and finds no ink, so Measure must not fall short of what is
        // drawn by more than that.
        Assert.InRange(DarkPixels(screen, new RectF(20, 120, textSize.X, 48)), 300, 5000);
        Assert.Equal(0, DarkPixels(screen, new RectF(30 + textSize.X, 120, 100, 48)));
        // World y runs up: piece 0 is the left half of the view, piece 1 the right.
        AssertColor(Blue, screen, 400, 360);
        AssertColor(Red, screen, 560, 360);
        Assert.True(g.LastFrameStats.DrawCalls <= 4, $"{g.LastFrameStats.DrawCalls} draw calls");

        // A recolour goes up as a partial buffer update and shows on the next frame.
        pieces.SetColor(1, Blue);
        Frame(window, () =>
        {
            g.BeginWorld(camera);
            g.DrawMeshBatch(pieces, material);
            g.EndWorld();
        });
        AssertColor(Blue, g.CaptureScreen(), 560, 360);
    }

    [WindowFact]
    public void Render_targets_read_back_top_row_first_and_draw_upright()
    {
        using var window = Open();
        var g = window.Graphics;
        // The target is twice as wide as high and is painted in two opposite quarters only, so a
        // flipped or mirrored read-back would put colour where the checks expect none.
        using var target = g.CreateRenderTarget(64, 32);
        using var pieces = TwoPieces();
        pieces.AddPiece(new[] { new Vector2(0, 2), new Vector2(4, 2), new Vector2(4, 4), new Vector2(0, 4) }, new[] { 0, 1, 2, 0, 2, 3 }, Ink);
        using var picture = g.CreateRenderTarget(40, 40);
        // Both are filled inside the frame's callback, which the compiler cannot follow, hence the
        // nullable types here and the ! where they are read.
        ImageData? pixels = null, piecePixels = null;
        Frame(window, () =>
        {
            g.BeginRenderTarget(target, Color.Clear);
            g.FillRect(new RectF(0, 0, 32, 16), Red);
            g.FillRect(new RectF(32, 16, 32, 16), Blue.WithAlpha(0.5f));
            g.EndRenderTarget();
            pixels = g.ReadPixels(target);
            // Drawn at twice its size, so screen (120, 110) shows target pixel (10, 5), which is
            // red, and (120, 150) shows (10, 25), which is clear and lets Paper through. Drawn
            // upside down, the two would swap.
            g.DrawTexture(target, new RectF(100, 100, 128, 64), Color.White);

            // Pieces through a camera into a target, as a finished picture is exported.
            g.BeginRenderTarget(picture, Color.White);
            // With no viewport given the camera fills the 40 by 40 target: 4 units over 40 pixels,
            // 10 pixels each. Pixel (20, 10) is world (2, 3) in the third piece, (10, 30) is (1,
            // 1) in piece 0 and (30, 30) is (3, 1) in piece 1.
            g.BeginWorld(new Camera2D { Position = new Vector2(2, 2), OrthographicSize = 2 });
            g.DrawMeshBatch(pieces, new Material());
            g.EndWorld();
            g.EndRenderTarget();
            piecePixels = g.ReadPixels(picture);
        });

        var picturePixels = piecePixels!;
        AssertColor(Ink, picturePixels, 20, 10);   // world y up: the third piece is on top
        AssertColor(Blue, picturePixels, 10, 30);
        AssertColor(Red, picturePixels, 30, 30);

        Assert.Equal(Red.ToRgba32(), pixels!.GetPixel(4, 4));
        var half = pixels.GetPixel(48, 24);
        Assert.InRange(half.A, 120, 136);
        // The alpha was checked on its own above, so it is copied into the expected value. The
        // colour must still be the full Blue: a result darkened by its alpha would fail here.
        AssertClose(Blue.ToRgba32() with { A = half.A }, half, 3);
        Assert.Equal(0, pixels.GetPixel(48, 4).A);
        var screen = g.CaptureScreen();
        AssertColor(Red, screen, 120, 110);
        AssertColor(Paper, screen, 120, 150);
    }

    [WindowFact]
    public void Clipping_keeps_drawing_inside_the_clip_and_the_screenshot_is_a_png_of_the_frame()
    {
        using var window = Open();
        var g = window.Graphics;
        Frame(window, () =>
        {
            g.PushClip(new RectF(100, 100, 50, 50));
            // Nested clips intersect: x 100..150 with 120..220 and y 100..150 with 80..180 leave x
            // 120..150, y 100..150. The probe at (110, 125) is inside the outer clip only, and
            // (135, 90) inside the inner one only.
            g.PushClip(new RectF(120, 80, 100, 100));
            g.FillRect(new RectF(0, 0, Width, Height), Blue);
            g.PopClip();
            g.PopClip();
            // Lies outside both clips, so it shows only if the two pops have lifted them.
            g.FillRect(new RectF(300, 300, 20, 20), Red);
        });
        var path = Path.Combine(Path.GetTempPath(), $"ebo-window-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(window.SaveScreenshot(path));
            var shot = ImageCodec.TryDecode(File.ReadAllBytes(path), out var error);
            Assert.True(shot != null, error);
            Assert.Equal((Width, Height), (shot.Width, shot.Height));
            AssertColor(Blue, shot, 135, 125);
            AssertColor(Paper, shot, 110, 125); // outside the inner clip
            AssertColor(Paper, shot, 135, 90);  // outside the outer clip
            AssertColor(Red, shot, 310, 310);
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so a failed save still reports
            // its own assertion.
            File.Delete(path);
        }
    }

    /// <summary>Keys typed at any moment of a frame, each faster than a frame, all arrive (in the frame after).</summary>
    [KeyboardFact]
    public void Keys_typed_faster_than_a_frame_all_arrive_as_characters_and_presses()
    {
        using var window = Open();
        using var keyboard = FakeKeyboard.Open();
        Assert.True(keyboard != null, "XTest is missing on the test display");
        var keys = new Queue<string>(new[] { "h", "e", "l", "l", "o", "BackSpace", "Escape" });

        var typed = new List<int>();
        var pressed = new List<Key>();
        var input = new RawInput();
        // Escape is the last key sent, so its arrival ends the loop; the limit of 60 frames makes
        // a lost key fail the asserts below instead of hanging the test.
        for (int frame = 0; frame < 60 && !pressed.Contains(Key.Escape); frame++)
        {
            window.PollInput(input);
            // The same RawInput is polled each frame and its lists are added up, so a poll must
            // hold only what is new: anything left over from the frame before would show here as a
            // doubled letter.
            typed.AddRange(input.TypedChars);
            pressed.AddRange(input.KeysPressed);
            // The key lands while the frame is being made, between reading input and drawing.
            if (frame > 0 && keys.Count > 0) Assert.True(keyboard.Type(window.WindowHandle, keys.Dequeue()));
            Thread.Sleep(10);
            window.Graphics.BeginFrame(Paper);
            window.Graphics.EndFrame();
        }

        // TypedChars holds code points. BackSpace and Escape must add none, and the h stays
        // although BackSpace follows, since this is the raw input and not an edited text.
        Assert.Equal("hello", string.Concat(typed.Select(char.ConvertFromUtf32)));
        // Of the letters only H has a key of its own (the game's hint shortcut).
        Assert.Equal(new[] { Key.H, Key.Backspace, Key.Escape }, pressed);
        Assert.False(window.CloseRequested); // Escape is the app's key, not a quit shortcut
    }

    /// <summary>The same calls on both backends give the same colours inside each shape and the same draw calls.</summary>
    [WindowFact]
    public void Draws_the_same_as_the_headless_backend()
    {
        // Each entry draws in its own part of the one shared frame, so a failed probe points to
        // one operation. Many entries also probe where nothing should be drawn: (104, 214) is
        // about 48 pixels from the centre of a circle of radius 40, and the ring, a quarter turn
        // only, is probed on three sides and in its hole.
        var ops = new (string Name, Action<IWorldGraphics> Draw, Vector2[] Probes)[]
        {
            ("rounded rect", g => g.FillRect(new RectF(10, 10, 120, 80), Red, 20), new[] { new Vector2(70, 50), new Vector2(12, 12), new Vector2(125, 50) }),
            ("gradient", g => g.FillRectVerticalGradient(new RectF(150, 10, 100, 100), Red, Blue, 8), new[] { new Vector2(200, 15), new Vector2(200, 60), new Vector2(200, 105) }),
            ("stroke", g => g.StrokeRect(new RectF(270, 10, 100, 80), Ink, 6, 10), new[] { new Vector2(273, 50), new Vector2(320, 50), new Vector2(320, 87) }),
            ("shadow", g => g.DrawShadow(new RectF(400, 20, 100, 60), 12, 20, new Color(0, 0, 0, 0.4f)), new[] { new Vector2(450, 50), new Vector2(450, 84), new Vector2(450, 100) }),
            ("circle", g => g.FillCircle(new Vector2(70, 180), 40, Blue), new[] { new Vector2(70, 180), new Vector2(100, 180), new Vector2(104, 214) }),
            ("ring", g => g.DrawRing(new Vector2(200, 180), 25, 40, 0, 90, Red), new[] { new Vector2(232, 180), new Vector2(200, 148), new Vector2(168, 180), new Vector2(200, 180) }),
            ("line", g => g.DrawLine(new Vector2(270, 150), new Vector2(370, 210), 8, Ink), new[] { new Vector2(320, 180), new Vector2(320, 200) }),
            ("texture", g => g.DrawTexture(g.CreateTexture(Checker()), new RectF(400, 140, 80, 80), Color.White, new RectF(0, 0, 2, 2)), new[] { new Vector2(420, 160), new Vector2(460, 160), new Vector2(460, 200) }),
            ("pieces", DrawPieces, new[] { new Vector2(80, 320), new Vector2(240, 320), new Vector2(160, 440) }),
        };

        // Render disposes the window before it returns, so the image and the stats must remain
        // usable after their backend is gone.
        var raylib = Render(Open(), ops.Select(o => o.Draw));
        var headless = Render(new HeadlessBackend(Width, Height), ops.Select(o => o.Draw));

        foreach (var (name, _, probes) in ops)
            foreach (var p in probes)
                AssertClose(headless.Image.GetPixel((int)p.X, (int)p.Y), raylib.Image.GetPixel((int)p.X, (int)p.Y), 12, $"{name} at {p}");
        // Both backends must also batch alike, so a change in how one of them groups its draws has
        // to be made in the other.
        Assert.Equal(headless.Stats.DrawCalls, raylib.Stats.DrawCalls);
    }

    private static void DrawPieces(IWorldGraphics g)
    {
        var batch = TwoPieces();
        batch.SetShowHint(0, true);
        var material = new Material { Tint = new Color(1, 1, 1) };
        material.SetColor(Material.Black, Ink);
        material.SetColor(Material.Gray, Ink);
        // Here 200 pixels cover 2 units, 100 each, with world (2, 1) at screen (160, 380). The
        // probes at (80, 320) and (240, 320) are world x 1.2 and 2.8, one in each piece.
        var camera = new Camera2D { Position = new Vector2(2, 1), OrthographicSize = 1, Viewport = new RectF(0, 280, 320, 200) };
        g.BeginWorld(camera);
        g.DrawMeshBatch(batch, material);
        var labels = new WorldLabelLayer(g.BoldFont);
        // World (3, 1) lands at screen (260, 380), away from the probes, so the label is compared
        // through the draw call count and not by its pixels.
        labels.Add("7", new Vector2(3, 1), 0.5f, Ink);
        g.DrawWorldLabels(labels);
        g.EndWorld();
    }

    /// <summary>
    /// Takes over the backend and disposes it. The return value is evaluated inside the using
    /// block, so the capture happens while the backend is still open, and after EndFrame, when the
    /// frame is complete.
    /// </summary>
    private static (ImageData Image, FrameStats Stats) Render(Engine.Hosting.IBackend backend, IEnumerable<Action<IWorldGraphics>> draws)
    {
        using (backend)
        {
            var g = backend.Graphics;
            backend.PollInput(new RawInput());
            g.BeginFrame(Paper);
            foreach (var draw in draws) draw(g);
            g.EndFrame();
            return (g.CaptureScreen(), g.LastFrameStats);
        }
    }

    private static RaylibBackend Open() => new("window test", Width, Height, targetFps: 0, withAudio: false);

    /// <summary>
    /// Each call starts again from a Paper background, so nothing carries over from an earlier
    /// frame, and a Paper pixel in a capture means that nothing covered it.
    /// </summary>
    private static void Frame(RaylibBackend window, Action draw)
    {
        window.PollInput(new RawInput());
        window.Graphics.BeginFrame(Paper);
        draw();
        window.Graphics.EndFrame();
    }

    /// <summary>Two unit-high pieces side by side: piece 0 blue on x 0..2, piece 1 red on x 2..4 (world y 0..2).</summary>
    private static MeshBatch TwoPieces()
    {
        var batch = new MeshBatch();
        // The corners go round the piece in order, and the quad is cut along the diagonal from
        // corner 0 to corner 2; both pieces can share the indices because they count from each
        // piece's own first corner.
        int[] quad = { 0, 1, 2, 0, 2, 3 };
        batch.AddPiece(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2) }, quad, Blue);
        batch.AddPiece(new[] { new Vector2(2, 0), new Vector2(4, 0), new Vector2(4, 2), new Vector2(2, 2) }, quad, Red);
        return batch;
    }

    private static ImageData Checker()
    {
        var image = new ImageData(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                var c = ((x + y) % 2 == 0 ? Red : Blue).ToRgba32();
                // Four bytes per pixel, row after row with no padding: pixel (1, 2) starts at (2 *
                // 4 + 1) * 4 = 36.
                int i = (y * 4 + x) * 4;
                (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        return image;
    }

    /// <summary>
    /// Judges by the red channel alone: Ink (about 26) and also Blue (about 38) count as dark,
    /// while Paper (about 245) and Red (about 230) do not. The area must lie inside the image; its
    /// right and bottom edges are left out.
    /// </summary>
    private static int DarkPixels(ImageData image, RectF area)
    {
        int n = 0;
        for (int y = (int)area.Top; y < (int)area.Bottom; y++)
            for (int x = (int)area.Left; x < (int)area.Right; x++)
                if (image.GetPixel(x, y).R < 128) n++;
        return n;
    }

    /// <summary>
    /// Expects an opaque pixel whatever alpha the given colour has, and allows 3 steps per channel
    /// for rounding on the GPU.
    /// </summary>
    private static void AssertColor(Color expected, ImageData image, int x, int y) =>
        AssertClose(expected.ToRgba32() with { A = 255 }, image.GetPixel(x, y), 3, $"pixel ({x}, {y})");

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately, alpha too: with 3, a
    /// channel of 100 accepts 97 to 103. Bytes are subtracted as int, so the difference cannot
    /// wrap.
    /// </summary>
    private static void AssertClose(Rgba32 expected, Rgba32 actual, int tolerance, string? where = null)
    {
        bool close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }
}
