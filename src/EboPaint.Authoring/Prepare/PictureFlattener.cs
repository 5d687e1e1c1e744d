using EboPaint.Authoring.Budget;
using Svg.Skia;
using Shim = ShimSkiaSharp;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// Walks the drawing commands of Svg.Skia's model (which has already resolved groups, transforms,
/// `use`, styles and inheritance) and keeps every filled outline in paint order, in the picture's
/// coordinates, with clip paths applied. Strokes are outlined; a mask becomes a clip to where it is
/// at least half opaque; text and images are dropped; filters and blend modes are ignored, their
/// content drawn plainly. A dash pattern that would cut a stroke into more than
/// <see cref="MaxDashesPerStroke"/> dashes is drawn solid. Everything changed is counted in the report.
/// Shapes keep their opacity in the colour's alpha. Path operations are charged to the build's work budget.
/// </summary>
public sealed class PictureFlattener
{
    /// <summary>
    /// Dashes one stroke may be cut into. Real dashed lines have tens or hundreds; a pattern of ten-thousandths
    /// of a unit would give millions of pieces too small to see, and path operations without end.
    /// </summary>
    public const int MaxDashesPerStroke = 1_000;

    private readonly SkiaModel _model = new(new SKSvgSettings());
    private readonly PrepareReport _report;
    private readonly WorkBudget _budget;
    private readonly List<FlatShape> _shapes = [];

    /// <summary>Where drawn shapes go: the picture's list, or the shapes of a mask being read.</summary>
    private List<FlatShape> _target;

    private PictureFlattener(PrepareReport report, WorkBudget budget)
    {
        _report = report;
        _budget = budget;
        _target = _shapes;
    }

    public static List<FlatShape> Flatten(Shim.SKPicture picture, PrepareReport report, WorkBudget budget)
    {
        var flattener = new PictureFlattener(report, budget);
        flattener.Walk(picture, new CanvasState(SKMatrix.Identity, null, 1f));
        return flattener._shapes;
    }

    /// <summary>Canvas state: total matrix, clip in picture coordinates (null = none), opacity.</summary>
    private sealed record CanvasState(SKMatrix Matrix, SKPath? Clip, float Opacity);

    /// <summary>
    /// What a restore ends: a save, a layer whose shapes start at <paramref name="Start"/> of
    /// <paramref name="Shapes"/> (<paramref name="Translucent"/> when it fades them all together), or a
    /// mask whose shapes were collected apart and clip the shapes of the layer it belongs to (from
    /// <paramref name="Start"/> of <paramref name="Shapes"/>) when it ends.
    /// </summary>
    private sealed record Frame(CanvasState Saved, bool IsLayer, List<FlatShape> Shapes, int Start, List<FlatShape>? Mask, bool Translucent = false);

    /// <summary>One picture being walked: its commands, its open saves and layers, and its canvas state.</summary>
    private sealed class PictureWalk(Shim.SKPicture picture, CanvasState start)
    {
        public IEnumerator<Shim.CanvasCommand> Commands { get; } = (picture.Commands ?? []).GetEnumerator();
        public Stack<Frame> Saves { get; } = new();
        public CanvasState Start { get; } = start;
        public CanvasState State { get; set; } = start;
    }

    // Pictures drawn inside pictures are walked from a stack, not by recursion, however deeply they nest.
    private void Walk(Shim.SKPicture picture, CanvasState start)
    {
        var pictures = new Stack<PictureWalk>();
        pictures.Push(new PictureWalk(picture, start));
        while (pictures.Count > 0)
        {
            var walk = pictures.Peek();
            if (!walk.Commands.MoveNext())
            {
                walk.Commands.Dispose();
                pictures.Pop();
                continue;
            }
            if (walk.Commands.Current is Shim.DrawPictureCanvasCommand { Picture: { } nested })
                pictures.Push(new PictureWalk(nested, walk.State));
            else
                Step(walk, walk.Commands.Current);
        }
    }

    private void Step(PictureWalk walk, Shim.CanvasCommand command)
    {
        var stack = walk.Saves;
        var state = walk.State;
        switch (command)
        {
            case Shim.SaveCanvasCommand:
                stack.Push(new Frame(state, false, _target, _target.Count, null));
                break;
            case Shim.SaveLayerCanvasCommand layer:
                state = EnterLayer(stack, state, layer.Paint);
                break;
            case Shim.RestoreCanvasCommand:
                if (stack.Count == 0) break;
                var frame = stack.Pop();
                state = frame.Saved;
                if (frame.Mask is not null) EndMask(frame);
                if (frame.Translucent) EndTranslucentLayer(frame);
                break;
            case Shim.SetMatrixCanvasCommand set:
                state = state with { Matrix = walk.Start.Matrix.PreConcat(_model.ToSKMatrix(set.TotalMatrix)) };
                break;
            case Shim.ClipPathCanvasCommand { ClipPath: not null } clip:
                state = state with { Clip = Clipped(state, ToPath(clip.ClipPath), clip.Operation) };
                break;
            case Shim.ClipRectCanvasCommand clipRect:
                state = state with { Clip = Clipped(state, SkiaPaths.Rect(_model.ToSKRect(clipRect.Rect)), clipRect.Operation) };
                break;
            case Shim.DrawPathCanvasCommand draw:
                AddPath(state, draw.Path, draw.Paint);
                break;
            case Shim.DrawTextCanvasCommand or Shim.DrawTextBlobCanvasCommand
                or Shim.DrawPositionedTextRunCanvasCommand or Shim.DrawTextOnPathCanvasCommand:
                _report.Count("texts dropped");
                break;
            case Shim.DrawImageCanvasCommand:
                _report.Count("images dropped");
                break;
        }
        walk.State = state;
    }

    // A layer composited with source-over only changes opacity. A destination-in layer is a mask: its
    // shapes are collected apart and clip the layer it is drawn into. Other blend modes and filters
    // cannot be kept by flat fills; their content is drawn as if they were plain.
    private CanvasState EnterLayer(Stack<Frame> stack, CanvasState state, Shim.SKPaint? paint)
    {
        if (paint?.BlendMode == Shim.SKBlendMode.DstIn)
        {
            var owner = stack.FirstOrDefault(f => f.IsLayer);
            var shapes = owner?.Shapes ?? _target;
            stack.Push(new Frame(state, true, shapes, owner?.Start ?? 0, _target));
            _target = [];
            // The mask's own opacity and colours decide where it lets the picture through.
            return state with { Opacity = 1f };
        }
        float alpha = (paint?.Color?.Alpha ?? 255) / 255f;
        stack.Push(new Frame(state, true, _target, _target.Count, null, alpha < 1));
        if (paint is null) return state;
        if (paint.BlendMode != Shim.SKBlendMode.SrcOver) _report.Count("blend modes drawn as normal");
        if (paint.ImageFilter is not null || paint.ColorFilter is not null) _report.Count("filters ignored");
        return state with { Opacity = state.Opacity * alpha };
    }

    // A group faded as a whole shows each of its points once, in the colour of its topmost shape there:
    // the parts of its shapes that later shapes of the group cover are cut away, so that no overlap is
    // faded twice when the shapes are blended onto what lies beneath.
    private void EndTranslucentLayer(Frame frame)
    {
        var shapes = frame.Shapes;
        for (int k = shapes.Count - 2; k >= frame.Start; k--)
        {
            var bounds = shapes[k].Area.Bounds;
            var covering = shapes.Skip(k + 1).Select(s => s.Area).Where(a => a.Bounds.IntersectsWith(bounds)).ToList();
            if (covering.Count == 0) continue;
            var visible = SkiaPaths.Without(shapes[k].Area, covering, _budget);
            shapes[k].Area.Dispose();
            if (visible is null) shapes.RemoveAt(k);
            else shapes[k] = shapes[k] with { Area = visible };
        }
    }

    // The mask lets the picture through where its luminance times its opacity is at least one half;
    // later mask shapes paint over earlier ones, as in the mask's own picture.
    private void EndMask(Frame frame)
    {
        var maskShapes = _target;
        _target = frame.Mask!;
        var through = new SKPath();
        foreach (var shape in maskShapes)
        {
            var c = shape.Color;
            double luminance = (0.2125 * c.Red + 0.7154 * c.Green + 0.0721 * c.Blue) / 255 * (c.Alpha / 255.0);
            var next = SkiaPaths.Op(through, shape.Area, luminance >= 0.5 ? SKPathOp.Union : SKPathOp.Difference, _budget);
            shape.Area.Dispose();
            if (next is null) continue;
            through.Dispose();
            through = next;
        }
        _report.Count("masks applied as clip paths");

        var shapes = frame.Shapes;
        for (int k = shapes.Count - 1; k >= frame.Start; k--)
        {
            var clipped = SkiaPaths.Op(shapes[k].Area, through, SKPathOp.Intersect, _budget) ?? new SKPath();
            shapes[k].Area.Dispose();
            if (clipped.IsEmpty)
            {
                clipped.Dispose();
                shapes.RemoveAt(k);
            }
            else shapes[k] = shapes[k] with { Area = clipped };
        }
        through.Dispose();
    }

    private SKPath ToPath(Shim.ClipPath clip)
    {
        _report.Count("clip paths applied");
        return _model.ToSKPath(clip) ?? new SKPath();
    }

    private SKPath Clipped(CanvasState state, SKPath local, Shim.SKClipOperation operation)
    {
        using (local)
        {
            var inPicture = new SKPath(local);
            inPicture.Transform(state.Matrix);
            if (state.Clip is null)
            {
                if (operation == Shim.SKClipOperation.Intersect) return inPicture;
                // Difference from "everything": the complement, bounded generously.
                var everything = SkiaPaths.Rect(SKRect.Create(-1e6f, -1e6f, 2e6f, 2e6f));
                var complement = SkiaPaths.Op(everything, inPicture, SKPathOp.Difference, _budget) ?? new SKPath();
                everything.Dispose();
                inPicture.Dispose();
                return complement;
            }
            var op = operation == Shim.SKClipOperation.Intersect ? SKPathOp.Intersect : SKPathOp.Difference;
            var result = SkiaPaths.Op(state.Clip, inPicture, op, _budget) ?? new SKPath();
            inPicture.Dispose();
            return result;
        }
    }

    private void AddPath(CanvasState state, Shim.SKPath? shimPath, Shim.SKPaint? paint)
    {
        if (shimPath is null || paint is null) return;
        using var local = _model.ToSKPath(shimPath);
        if (local is null || local.IsEmpty) return;

        SKPath area;
        if (paint.Style == Shim.SKPaintStyle.Fill)
        {
            area = new SKPath(local);
        }
        else
        {
            using var stroke = _model.ToSKPaint(paint);
            if (stroke is null || !(stroke.StrokeWidth > 0))
            {
                _report.Count("strokes dropped (no width)");
                return;
            }
            stroke.Style = SKPaintStyle.Stroke;
            if (paint.PathEffect is Shim.DashPathEffect dash && TooManyDashes(local, dash))
            {
                stroke.PathEffect = null;
                _report.Count("dash patterns too fine to colour, drawn solid");
            }
            using var outline = new SKPathBuilder();
            if (!stroke.GetFillPath(local, outline))
            {
                _report.Count("strokes dropped (not outlinable)");
                return;
            }
            area = outline.Detach();
            _budget.Charge(SegmentCrossings.SegmentsOf(area), "strokes");
            _report.Count("strokes outlined");
        }
        if (GradientBands.Cut(paint, area, state.Matrix, state.Opacity, _model) is { } bands)
        {
            _report.Count("gradients cut into bands of their shading");
            area.Dispose();
            foreach (var (band, bandColor) in bands) Place(state, band, bandColor);
            return;
        }
        Place(state, area, ShapeColor.Of(paint, area, state.Matrix, state.Opacity, _model, _report));
    }

    /// <summary>Adds a filled area given in the paint's coordinates: moved into the picture and clipped.</summary>
    private void Place(CanvasState state, SKPath area, SKColor color)
    {
        area.Transform(state.Matrix);
        if (state.Clip is not null)
        {
            var clipped = SkiaPaths.Op(area, state.Clip, SKPathOp.Intersect, _budget) ?? new SKPath();
            area.Dispose();
            area = clipped;
        }
        if (area.IsEmpty)
        {
            area.Dispose();
            return;
        }
        _target.Add(new FlatShape(area, color));
    }

    // The number of dashes the pattern cuts the outline into, from the outline's length: a pattern without
    // a positive length (which Skia would refuse anyway) counts as too many.
    private static bool TooManyDashes(SKPath local, Shim.DashPathEffect dash)
    {
        var intervals = dash.Intervals ?? [];
        double period = 0;
        foreach (float interval in intervals) period += Math.Abs(interval);
        if (!(period > 0) || !double.IsFinite(period) || intervals.Length < 2) return true;
        double length = 0;
        using var measure = new SKPathMeasure(local, false);
        do length += measure.Length;
        while (measure.NextContour());
        return length / period * (intervals.Length / 2) > MaxDashesPerStroke;
    }
}
