/*
 * Draws mesh batches through a camera on a headless host and compares pixels and frame statistics
 * with values worked out by hand. Most tests use RenderOffscreen, which adds a WorldPass node,
 * steps one frame so that its drawing runs, and reads the target back. The batch, camera and
 * material are shared fields, so a test changes them first and then renders. Tests that count draw
 * calls draw to the screen instead and read the statistics right after the step.
 */
using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Tests.Core;
using EboPaint.Engine.Testing;

namespace EboPaint.Engine.Tests.Rendering;

public sealed class WorldDrawingTests : IDisposable
{
    private static readonly Color Backdrop = Color.FromBytes(250, 250, 250);
    private static readonly Color Blue = Color.FromBytes(40, 90, 220);
    private static readonly Color Red = Color.FromBytes(220, 40, 40);
    private static readonly Color Green = Color.FromBytes(40, 180, 60);

    private readonly HeadlessHost host;
    private readonly TestScene scene;
    private readonly MeshBatch batch = new();
    /// <summary>
    /// The size is half the visible height in world units, so 5 shows 10 units, or 10 pixels per
    /// unit in a target 100 pixels high.
    /// </summary>
    private readonly Camera2D camera = new() { OrthographicSize = 5 };
    private readonly Material material = new();
    private readonly int square;

    public WorldDrawingTests()
    {
        (host, scene) = Hosts.WithScene();
        // A 2 x 2 square at the origin and a triangle above it, in world units (y up).
        square = batch.AddPiece(new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }, new[] { 0, 1, 2, 0, 2, 3 }, Blue);
        // With y up, heights 3 to 4.5 land in rows 20 to 5 of the offscreen picture.
        batch.AddPiece(new[] { new Vector2(-1, 3), new Vector2(1, 3), new Vector2(0, 4.5f) }, new[] { 0, 1, 2 }, Red);
    }

    public void Dispose()
    {
        batch.Dispose();
        host.Dispose();
    }

    /// <summary>Draws the batch into a 100 x 100 target (10 pixels per unit at the start) during the next frame and reads it back.</summary>
    private ImageData RenderOffscreen(MeshBatch? pieces = null)
    {
        // Filled by the callback during host.Step, since render targets can only be drawn within a
        // frame. The pixels are read before the callback returns, because the target is disposed
        // there.
        ImageData? image = null;
        scene.AddChild(new WorldPass(g =>
        {
            using var target = g.CreateRenderTarget(100, 100);
            g.BeginRenderTarget(target, Backdrop);
            g.BeginWorld(camera);
            g.DrawMeshBatch(pieces ?? batch, material);
            g.EndWorld();
            g.EndRenderTarget();
            image = g.ReadPixels(target);
        }));
        host.Step();
        // A pass that stayed in the scene would draw again in each later frame. The list is copied
        // first because destroying nodes changes the children being walked.
        foreach (var pass in scene.Children.OfType<WorldPass>().ToArray()) pass.Destroy();
        return image!;
    }

    /// <summary>
    /// Compares red, green and blue with a small allowance for rounding in the shader; alpha is not
    /// looked at.
    /// </summary>
    private static void AssertNear(Color expected, Rgba32 actual, int tolerance = 3)
    {
        var e = expected.ToRgba32();
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"expected {e}, got {actual}");
    }

    [Fact]
    public void Pieces_land_where_the_camera_puts_them_with_world_y_up()
    {
        var image = RenderOffscreen();
        Assert.Equal((100, 100), (image.Width, image.Height));
        AssertNear(Blue, image.GetPixel(50, 50));
        AssertNear(Blue, image.GetPixel(41, 59));
        // Row 12 is (50 - 12) / 10 = 3.8 units up, inside the triangle. If y were flipped, the
        // triangle would be near the bottom.
        AssertNear(Red, image.GetPixel(50, 12));
        AssertNear(Backdrop, image.GetPixel(50, 75));
        AssertNear(Backdrop, image.GetPixel(5, 5));
        // Column 62 is 1.2 units to the right, just past the square's edge at 1.
        AssertNear(Backdrop, image.GetPixel(62, 50));
    }

    [Fact]
    public void Moving_the_camera_moves_the_picture_the_other_way()
    {
        camera.Position = new Vector2(2, 0);
        var image = RenderOffscreen();
        // The square's centre is now 2 units left of the camera: 50 - 2 × 10 = 30.
        AssertNear(Blue, image.GetPixel(30, 50));
        AssertNear(Backdrop, image.GetPixel(50, 50));
    }

    [Fact]
    public void A_recoloured_piece_shows_its_new_colour_on_the_next_draw()
    {
        // The first render gets the mesh uploaded in blue, so the second one shows that a recolour
        // reaches a mesh already in use.
        RenderOffscreen();
        batch.SetColor(square, Red);
        var image = RenderOffscreen();
        AssertNear(Red, image.GetPixel(50, 50));
    }

    [Fact]
    public void Greyscale_zero_shows_the_pieces_in_grey()
    {
        material.SetFloat(Material.Greyscale, 0);
        var image = RenderOffscreen();
        var pixel = image.GetPixel(50, 50);
        Assert.Equal(pixel.R, pixel.G);
        Assert.Equal(pixel.G, pixel.B);
        // Blue (40, 90, 220) weighted by 0.299, 0.587 and 0.114 gives about 90. A plain average
        // would be about 117 and fail.
        Assert.InRange(pixel.R, 84, 94);
    }

    [Fact]
    public void A_marked_piece_shows_both_stripe_colours_only_while_hints_are_on()
    {
        material.SetColor(Material.Black, Color.Black);
        material.SetColor(Material.Gray, Color.White);
        batch.SetShowHint(square, true);

        var striped = RenderOffscreen();
        // Takes columns and rows 42 to 57, well inside the square's 40 to 60, so the backdrop
        // cannot supply the light pixels. Blue has red 40 and matches neither test below.
        var inside = Enumerable.Range(42, 16).SelectMany(y => Enumerable.Range(42, 16).Select(x => striped.GetPixel(x, y))).ToList();
        Assert.Contains(inside, p => p.R < 20);
        Assert.Contains(inside, p => p.R > 235);
        AssertNear(Red, striped.GetPixel(50, 12));

        // The piece keeps its mark; the material's switch alone hides the stripes.
        material.SetFloat(Material.ShowHint, 0);
        AssertNear(Blue, RenderOffscreen().GetPixel(50, 50));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(1.25f)]
    public void Line_vertices_keep_their_width_in_pixels_at_any_zoom(float orthographicSize)
    {
        // A horizontal line through (0, 2): each end given once per side, pushed along the upward normal.
        using var lines = new MeshBatch();
        // The direction in which the sides are pushed apart, as an angle in radians: a quarter
        // turn points up.
        float up = MathF.PI / 2;
        // Both vertices at an end share one position, so the triangles have no area until the
        // sides are pushed apart when drawn. The second list holds a side and an angle for each
        // vertex.
        lines.AddPiece([-3f, 2f, -3f, 2f, 3f, 2f, 3f, 2f], [0, 1, 2, 1, 3, 2], Green,
            [LineVertex.SideB, up, LineVertex.SideA, up, LineVertex.SideB, up, LineVertex.SideA, up]);
        material.SetFloat(Material.LineWidth, 4f);
        camera.OrthographicSize = orthographicSize;
        camera.Position = new Vector2(0, 2);

        var image = RenderOffscreen(lines);

        // The camera is centred on the line, so 4 pixels of width cover rows 48 to 51. At size
        // 1.25 a unit is 40 pixels instead of 10, and a width kept in world units would grow
        // fourfold and reach row 46.
        AssertNear(Green, image.GetPixel(50, 50));
        AssertNear(Green, image.GetPixel(50, 48));
        AssertNear(Green, image.GetPixel(50, 51));
        AssertNear(Backdrop, image.GetPixel(50, 46));
        AssertNear(Backdrop, image.GetPixel(50, 54));
    }

    [Fact]
    public void All_pieces_of_a_batch_draw_in_one_call_per_mesh()
    {
        var many = new MeshBatch();
        for (int i = 0; i < 2000; i++)
        {
            // Lays out 40 rows of 50, with the integer division i / 50 giving the row. Many
            // triangles fall outside the camera's view, yet the statistics must count all 2000.
            float x = i % 50 - 25, y = i / 50 - 20;
            many.AddPiece(new[] { new Vector2(x, y), new Vector2(x + 0.9f, y), new Vector2(x, y + 0.9f) }, new[] { 0, 1, 2 }, Blue);
        }
        scene.AddChild(new WorldPass(g =>
        {
            g.BeginWorld(camera);
            g.DrawMeshBatch(many, material);
            g.EndWorld();
        }));
        host.Step();
        Assert.Equal(many.Chunks.Count, host.Graphics.LastFrameStats.DrawCalls);
        Assert.Equal(2000, host.Graphics.LastFrameStats.Triangles);
        many.Dispose();
    }

    [Fact]
    public void Forty_thousand_pieces_draw_within_the_call_budget_in_order_and_show_recolours_on_the_right_piece()
    {
        const int side = 200;
        // 40,000 pieces of 17 vertices make 680,000, more than ten times what 16-bit indices can
        // address in one mesh, so the tail has to become wide.
        using var many = PieceGrid.Build(side, Blue);
        // Added last, so it lies over piece 1 although that one sits in an earlier mesh.
        many.AddPiece(PieceGrid.Cell(1, 0), PieceGrid.Triangles, Green);
        Assert.False(many.Chunks[0].Wide);
        Assert.True(many.Chunks[^1].Wide);
        many.SetColor(0, Red);

        scene.AddChild(new WorldPass(g =>
        {
            g.BeginWorld(camera);
            g.DrawMeshBatch(many, material);
            g.EndWorld();
        }));
        host.Step();
        foreach (var pass in scene.Children.OfType<WorldPass>().ToArray()) pass.Destroy();
        // Read before RenderOffscreen is called, because each step replaces the statistics of the
        // last frame.
        Assert.InRange(host.Graphics.LastFrameStats.DrawCalls, 1, MeshBatch.MaxDrawCalls);
        Assert.Equal((side * side + 1) * 16, host.Graphics.LastFrameStats.Triangles);

        // 25 pixels per unit.
        camera.OrthographicSize = 2;
        camera.Position = new Vector2(1f, 0.4f);
        var first = RenderOffscreen(many);
        // Piece centres are at x = 0.4, 1.4 and 2.4 and the camera is at 1, which gives columns
        // 35, 60 and 85. Column 48 is in the gap between 0.8 and 1.
        AssertNear(Red, first.GetPixel(35, 50));
        AssertNear(Green, first.GetPixel(60, 50));
        AssertNear(Blue, first.GetPixel(85, 50));
        AssertNear(Backdrop, first.GetPixel(48, 50));

        // A recolour after the batch was drawn, in the wide mesh.
        many.SetColor(side * side - 1, Red);
        camera.Position = new Vector2(side - 0.6f, side - 0.6f);
        var last = RenderOffscreen(many);
        // The last cell is (199, 199) with its centre at 199.4, where the camera now looks. The
        // pieces one unit to the left and below must stay blue, which shows that the recolour hit
        // only its own vertices.
        AssertNear(Red, last.GetPixel(50, 50));
        AssertNear(Blue, last.GetPixel(25, 50));
        AssertNear(Blue, last.GetPixel(50, 75));
        AssertNear(Backdrop, last.GetPixel(62, 50));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, -2f)]
    [InlineData(-40f, 12.25f)]
    public void Screen_and_world_conversions_are_inverse_and_zooming_keeps_the_point_under_the_cursor(float x, float y)
    {
        // Set by hand because nothing is drawn here, and the conversions need a target size in
        // pixels.
        camera.TargetSize = new Vector2(1280, 720);
        camera.Position = new Vector2(1, 2);
        var world = new Vector2(x, y);
        var screen = camera.WorldToScreen(world);
        Assert.Equal(world.X, camera.ScreenToWorld(screen).X, 3);
        Assert.Equal(world.Y, camera.ScreenToWorld(screen).Y, 3);

        camera.ZoomAbout(screen, 2.5f);
        Assert.Equal(2.5f, camera.OrthographicSize);
        // The camera has to move as it zooms, so the same screen point must still give the same
        // world point, even for points far outside the view.
        Assert.Equal(world.X, camera.ScreenToWorld(screen).X, 3);
        Assert.Equal(world.Y, camera.ScreenToWorld(screen).Y, 3);
    }

    [Fact]
    public void The_screen_can_be_captured_after_a_frame()
    {
        var shot = ScreenPass.Capture(host, scene, Backdrop, g => g.FillRect(new RectF(10, 20, 30, 40), Red));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertNear(Red, shot.GetPixel(25, 40));
        // The rectangle covers columns 10 to 39, so column 45 is just past its right edge.
        AssertNear(Backdrop, shot.GetPixel(45, 40));
    }

    /// <summary>
    /// Runs a test's drawing in the world pass through DrawWorld, where ScreenPass uses Draw.
    /// </summary>
    private sealed class WorldPass(Action<IWorldGraphics> draw) : Node
    {
        protected internal override void DrawWorld(IWorldGraphics g) => draw(g);
    }
}
