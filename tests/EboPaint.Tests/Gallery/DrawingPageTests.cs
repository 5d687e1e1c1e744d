/*
 * Exercises the drawing view with real pointer, wheel and touch input on a headless host:
 * painting, panning, zooming, label visibility and draw calls, then the page around it with its
 * statistics and piece sets. Tests of the view alone use WithView; those that need the toolbar or
 * side column use WithPage. Camera checks note the world point under a screen position, send the
 * input and expect that point where the fingers or cursor ended.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Gallery.Drawing;

namespace EboPaint.Tests.Gallery;

public class DrawingPageTests
{
    /// <summary>
    /// Shared by several tests, so it must stay unchanged; which pieces are painted is asked of
    /// each test's own view.
    /// </summary>
    private static readonly DrawingPieces Thousand = DrawingPieceGenerator.Generate(1_000);

    [Fact]
    public void ClickPaintsThePieceUnderThePointerAndASecondClickTakesThePaintOff()
    {
        using var f = DrawingFixture.WithView(Thousand);
        // The pixel is sampled at the label's centre, so with labels on it could show the number's
        // colour instead of the piece's.
        f.View.LabelsVisible = false;
        f.View.ZoomBy(3f, f.ScreenOf(421));
        f.Host.Step();
        // The position is read again after the zoom, as a screen point is only valid for the
        // camera it was computed with.
        var at = f.ScreenOf(421);
        var piece = Thousand.Pieces[421];
        Assert.Equal(piece.Gray.ToRgba32(), f.PixelAt(at));

        f.Host.Click(at);

        Assert.True(f.View.IsPainted(421));
        Assert.Equal(1, f.View.PaintedCount);
        Assert.Equal(piece.Paint.ToRgba32(), f.View.Batch.GetColor(421).ToRgba32());
        Assert.Equal(Thousand.Pieces[420].Gray.ToRgba32(), f.View.Batch.GetColor(420).ToRgba32());
        Assert.Equal(piece.Paint.ToRgba32(), f.PixelAt(at));

        f.Host.Click(at);

        Assert.False(f.View.IsPainted(421));
        Assert.Equal(piece.Gray.ToRgba32(), f.PixelAt(at));
    }

    [Fact]
    public void ClickOnTheGapBetweenPiecesOrADragPaintsNothing()
    {
        using var f = DrawingFixture.WithView(Thousand);
        // Half a world unit left of the bounds there is no piece to hit.
        var outside = f.View.Camera.WorldToScreen(new Vector2(Thousand.Bounds.X - 0.5f, Thousand.Bounds.Center.Y));
        f.Host.Click(outside);
        // This press starts on a piece but moves 60 pixels before the release, so it must count as
        // a pan and not as a click.
        f.Host.Drag(f.ScreenOf(10), f.ScreenOf(10) + new Vector2(60, 0));
        Assert.Equal(0, f.View.PaintedCount);
    }

    [Fact]
    public void DraggingKeepsThePressedPointUnderThePointer()
    {
        using var f = DrawingFixture.WithView(Thousand);
        f.View.ZoomBy(2f, new Vector2(640, 360));
        var from = new Vector2(500, 300);
        var to = new Vector2(700, 420);
        var grabbed = f.View.Camera.ScreenToWorld(from);

        f.Host.Drag(from, to, frames: 12);

        // Any movement lost before the drag was recognised would show here as an offset between
        // the grabbed point and the pointer.
        AssertNear(grabbed, f.View.Camera.ScreenToWorld(to));
    }

    [Theory]
    [InlineData(3f, 200f, 150f)]
    [InlineData(-2f, 900f, 500f)]
    [InlineData(5f, 640f, 360f)]
    public void TheWheelZoomsAboutTheCursor(float notches, float x, float y)
    {
        using var f = DrawingFixture.WithView(Thousand);
        f.View.ZoomBy(1.5f, new Vector2(640, 360));
        var cursor = new Vector2(x, y);
        var under = f.View.Camera.ScreenToWorld(cursor);
        float sizeBefore = f.View.Camera.OrthographicSize;

        f.Host.Wheel(notches, cursor);

        AssertNear(under, f.View.Camera.ScreenToWorld(cursor));
        // A smaller orthographic size means a closer view, so positive notches divide it: 3
        // notches divide by the scale cubed, and -2 multiply by its square.
        float expected = sizeBefore / MathF.Pow(f.Host.Input.PinchScalePerNotch, notches);
        Assert.Equal(expected, f.View.Camera.OrthographicSize, expected * 0.02f);
    }

    [Fact]
    public void TwoFingersPinchAboutTheirCentreAndPanWithIt()
    {
        using var f = DrawingFixture.WithView(Thousand);
        var next = f.Host.HeadlessBackend.NextInput;
        var center = new Vector2(600, 380);
        var under = f.View.Camera.ScreenToWorld(center);
        float sizeBefore = f.View.Camera.OrthographicSize;

        for (int step = 0; step <= 10; step++)
        {
            // Each finger moves from 60 to 120 pixels from the centre. The spread doubles, so the
            // orthographic size must halve, which is the 60 / 120 expected below.
            float half = 60 + step * 6;
            // The list holds the contacts of the coming frame, so it is rebuilt each time; ids 1
            // and 2 stay the same so that the fingers are followed from frame to frame.
            next.TouchPoints.Clear();
            next.TouchPoints.Add((1, center - new Vector2(half, 0)));
            next.TouchPoints.Add((2, center + new Vector2(half, 0)));
            f.Host.Step();
        }
        AssertNear(under, f.View.Camera.ScreenToWorld(center));
        Assert.Equal(sizeBefore * 60 / 120, f.View.Camera.OrthographicSize, sizeBefore * 0.01f);

        // Both fingers shift by the same amount and stay 120 pixels from their centre, so this
        // step pans without zooming.
        var moved = center + new Vector2(-80, 40);
        next.TouchPoints.Clear();
        next.TouchPoints.Add((1, moved - new Vector2(120, 0)));
        next.TouchPoints.Add((2, moved + new Vector2(120, 0)));
        f.Host.Step();
        // An empty list lifts both fingers; the release must not paint a piece, as the count at
        // the end confirms.
        next.TouchPoints.Clear();
        f.Host.Step();

        AssertNear(under, f.View.Camera.ScreenToWorld(moved));
        Assert.Equal(0, f.View.PaintedCount);
    }

    [Fact]
    public void ZoomStopsAtItsLimits()
    {
        using var f = DrawingFixture.WithView(Thousand);
        // Three hundred notches in all go far past the limit, so the size has to stop exactly
        // there.
        for (int i = 0; i < 30; i++) f.Host.Wheel(10f, new Vector2(640, 360));
        Assert.Equal(f.View.MinOrthographicSize, f.View.Camera.OrthographicSize, 1e-3f);
        for (int i = 0; i < 30; i++) f.Host.Wheel(-10f, new Vector2(640, 360));
        Assert.Equal(f.View.MaxOrthographicSize, f.View.Camera.OrthographicSize, 1e-3f);
    }

    [Fact]
    public void TheWheelOverTheSideColumnDoesNotZoomTheView()
    {
        using var f = DrawingFixture.WithPage(DrawingPieceSource.Generated(1_000));
        float before = f.View.Camera.OrthographicSize;
        var overStats = f.Page!.Stats.ScreenRect.Center;

        f.Host.Wheel(4f, overStats);

        Assert.Equal(before, f.View.Camera.OrthographicSize);
    }

    [Fact]
    public void TenThousandPiecesTakeAtMostEightDrawCalls()
    {
        // A view without pieces gives the draw calls of everything else in the frame; subtracting
        // them leaves those of the pieces.
        using var empty = DrawingFixture.WithView(new DrawingPieces("", []));
        using var f = DrawingFixture.WithView(DrawingPieceGenerator.Generate(10_000));
        empty.View.LabelsVisible = false;
        f.View.LabelsVisible = false;
        // The statistics describe the last frame, so one must be drawn after the labels are turned
        // off.
        empty.Host.Step();
        f.Host.Step();

        int pieceCalls = f.Host.Graphics.LastFrameStats.DrawCalls - empty.Host.Graphics.LastFrameStats.DrawCalls;

        Assert.InRange(pieceCalls, 1, 8);
        Assert.Equal(f.View.PieceDrawCalls, pieceCalls);
        Assert.Equal(f.View.Pieces.TriangleCount, f.View.Batch.TriangleCount);
    }

    [Fact]
    public void NumbersAppearAsTheViewZoomsInAndOnlyThoseInViewCount()
    {
        using var f = DrawingFixture.WithView(DrawingPieceGenerator.Generate(10_000));
        // With all 10,000 pieces in view the numbers are too small to draw, so the count starts at
        // zero.
        Assert.Equal(0, f.View.CountLabelsInView());

        f.View.ZoomBy(8f, new Vector2(640, 360));
        f.Host.Step();
        int shown = f.View.CountLabelsInView();
        var view = f.View.Camera.WorldBounds;
        // The view is widened by each label's size, so a label cut by the edge is counted too.
        // That makes this an upper bound: some numbers may still be too small to be drawn.
        int inside = f.View.Pieces.Pieces.Count(p => view.Inflate(p.LabelSize).Contains(p.LabelCenter));

        Assert.InRange(shown, 1, inside);
        Assert.True(shown > inside / 2, $"{shown} labels drawn of {inside} pieces in view");

        var center = new Vector2(640, 360);
        // The click below only paints if a piece lies under the centre; painting it removes its
        // number, hence one label fewer.
        Assert.True(f.View.PieceAt(center) >= 0);
        f.Host.Click(center);
        Assert.Equal(shown - 1, f.View.CountLabelsInView());
    }

    [Fact]
    public void TheStatsPanelShowsTheFrameTimeAndTheDrawCalls()
    {
        using var f = DrawingFixture.WithPage(DrawingPieceSource.Generated(1_000));
        // Frames of 1/50 second last 20 ms, and thirty of them give the panel 0.6 seconds to
        // settle on that figure.
        f.Host.Step(30, 1f / 50f);

        Assert.Equal("20.0 ms", f.Page!.Stats.Frame.Value.Text);
        Assert.Equal(f.Host.Graphics.LastFrameStats.DrawCalls.ToString(), f.Page.Stats.DrawCalls.Value.Text);
        Assert.Equal($"calls · {f.View.PieceDrawCalls} mesh", f.Page.Stats.DrawCalls.Caption.Text);
        Assert.Equal("Generated pebbles · 1,000 pieces", f.Page.Stats.Description);
    }

    [Fact]
    public void TheToolbarSwitchesPieceSetsAndAFailingSetLeavesTheCurrentOne()
    {
        var broken = new DrawingPieceSource("Broken", () => throw new IOException("the mesh document is damaged"));
        using var f = DrawingFixture.WithPage(DrawingPieceSource.Generated(1_000), DrawingPieceSource.Generated(3_000), broken);
        var toolbar = f.Page!.Toolbar;

        f.Host.Click(toolbar.SourceChips[1].ScreenRect.Center);
        f.StepUntil(() => !f.Page.IsLoading);
        Assert.Equal(3_000, f.View.Pieces.Count);
        Assert.True(toolbar.SourceChips[1].Selected);
        Assert.False(toolbar.SourceChips[0].Selected);

        f.Host.Click(toolbar.SourceChips[2].ScreenRect.Center);
        f.StepUntil(() => !f.Page.IsLoading);
        Assert.Equal(3_000, f.View.Pieces.Count);
        // The failed set changes only the description: the index and the pieces remain those of
        // the second set.
        Assert.Equal(1, f.Page.CurrentSource);
        Assert.Equal("Broken could not be read: the mesh document is damaged", f.Page.Stats.Description);

        f.Host.Click(toolbar.Numbers.ScreenRect.Center);
        Assert.False(f.View.LabelsVisible);
        f.Host.Click(toolbar.Stripes.ScreenRect.Center);
        Assert.False(f.View.StripesVisible);
    }

    [Fact]
    public void ASetLoadsInTheBackgroundAndASetPickedMeanwhileWins()
    {
        using var gate = new ManualResetEventSlim();
        var slow = new DrawingPieceSource("Slow", () =>
        {
            // The gate keeps this loader busy until the test opens it; the time limit frees the
            // background thread if the test fails earlier.
            gate.Wait(TimeSpan.FromSeconds(20));
            return DrawingPieceGenerator.Generate(200);
        });
        using var f = DrawingFixture.WithPage(DrawingPieceSource.Generated(1_000), slow, DrawingPieceSource.Generated(3_000));

        f.Page!.ShowSource(1);
        f.Host.Step(3);
        Assert.True(f.Page.IsLoading);
        Assert.Equal("Loading Slow…", f.Page.Stats.Description);
        Assert.Equal(1_000, f.View.Pieces.Count);

        f.Page.ShowSource(2);
        // The later pick has to appear while the slow loader is still held, so one load may not
        // wait for another.
        f.StepUntil(() => f.Page.CurrentSource == 2);
        gate.Set();
        f.StepUntil(() => slow.IsLoaded);
        // These frames let the late result arrive; it must be dropped and not replace the set
        // picked after it.
        f.Host.Step(3);

        Assert.Equal(3_000, f.View.Pieces.Count);
        Assert.Equal(2, f.Page.CurrentSource);
        Assert.False(f.Page.IsLoading);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
