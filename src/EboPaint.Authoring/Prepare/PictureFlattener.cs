using Svg.Skia;
using Shim = ShimSkiaSharp;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// Walks the drawing commands of Svg.Skia's model (which has already resolved groups, transforms,
/// `use`, styles and inheritance) and keeps every filled outline in paint order, in the picture's
/// coordinates, with clip paths applied. Strokes are outlined; text, images, masks and filters
/// are dropped; everything changed is counted in the report.
/// </summary>
public sealed class PictureFlattener
{
    private readonly SkiaModel _model = new(new SKSvgSettings());
    private readonly PrepareReport _report;
    private readonly List<FlatShape> _shapes = [];

    private PictureFlattener(PrepareReport report) => _report = report;

    public static List<FlatShape> Flatten(Shim.SKPicture picture, PrepareReport report)
    {
        var flattener = new PictureFlattener(report);
        flattener.Walk(picture, new CanvasState(SKMatrix.Identity, null, 1f, false));
        return flattener._shapes;
    }

    /// <summary>Canvas state: total matrix, clip in picture coordinates (null = none), opacity, inside a mask.</summary>
    private sealed record CanvasState(SKMatrix Matrix, SKPath? Clip, float Opacity, bool Hidden);

    private void Walk(Shim.SKPicture picture, CanvasState start)
    {
        var stack = new Stack<CanvasState>();
        var state = start;
        foreach (var command in picture.Commands ?? [])
        {
            switch (command)
            {
                case Shim.SaveCanvasCommand:
                    stack.Push(state);
                    break;
                case Shim.SaveLayerCanvasCommand layer:
                    stack.Push(state);
                    state = EnterLayer(state, layer.Paint);
                    break;
                case Shim.RestoreCanvasCommand:
                    if (stack.Count > 0) state = stack.Pop();
                    break;
                case Shim.SetMatrixCanvasCommand set:
                    state = state with { Matrix = start.Matrix.PreConcat(_model.ToSKMatrix(set.TotalMatrix)) };
                    break;
                case Shim.ClipPathCanvasCommand { ClipPath: not null } clip:
                    state = state with { Clip = Clipped(state, ToPath(clip.ClipPath), clip.Operation) };
                    break;
                case Shim.ClipRectCanvasCommand clipRect:
                    state = state with { Clip = Clipped(state, SkiaPaths.Rect(_model.ToSKRect(clipRect.Rect)), clipRect.Operation) };
                    break;
                case Shim.DrawPathCanvasCommand draw:
                    if (!state.Hidden) AddPath(state, draw.Path, draw.Paint);
                    break;
                case Shim.DrawPictureCanvasCommand nested:
                    if (nested.Picture is not null) Walk(nested.Picture, state);
                    break;
                case Shim.DrawTextCanvasCommand or Shim.DrawTextBlobCanvasCommand
                    or Shim.DrawPositionedTextRunCanvasCommand or Shim.DrawTextOnPathCanvasCommand:
                    if (!state.Hidden) _report.Count("texts dropped");
                    break;
                case Shim.DrawImageCanvasCommand:
                    if (!state.Hidden) _report.Count("images dropped");
                    break;
            }
        }
    }

    // A layer composited with plain source-over only changes opacity; any other layer is a mask or a
    // filter, whose content is not part of the picture's shapes.
    private CanvasState EnterLayer(CanvasState state, Shim.SKPaint? paint)
    {
        if (paint is null) return state;
        bool plain = paint.BlendMode == Shim.SKBlendMode.SrcOver && paint.ColorFilter is null;
        if (!plain)
        {
            if (!state.Hidden) _report.Count(paint.BlendMode == Shim.SKBlendMode.DstIn ? "masks ignored" : "filters ignored");
            return state with { Hidden = true };
        }
        if (paint.ImageFilter is not null && !state.Hidden) _report.Count("filters ignored");
        float alpha = (paint.Color?.Alpha ?? 255) / 255f;
        return state with { Opacity = state.Opacity * alpha };
    }

    private SKPath ToPath(Shim.ClipPath clip)
    {
        _report.Count("clip paths applied");
        return _model.ToSKPath(clip) ?? new SKPath();
    }

    private static SKPath Clipped(CanvasState state, SKPath local, Shim.SKClipOperation operation)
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
                var complement = everything.Op(inPicture, SKPathOp.Difference) ?? new SKPath();
                everything.Dispose();
                inPicture.Dispose();
                return complement;
            }
            var op = operation == Shim.SKClipOperation.Intersect ? SKPathOp.Intersect : SKPathOp.Difference;
            var result = state.Clip.Op(inPicture, op) ?? new SKPath();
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
            stroke.PathEffect = null;
            using var outline = new SKPathBuilder();
            if (!stroke.GetFillPath(local, outline))
            {
                _report.Count("strokes dropped (not outlinable)");
                return;
            }
            area = outline.Detach();
            _report.Count("strokes outlined");
        }
        area.Transform(state.Matrix);
        if (state.Clip is not null)
        {
            var clipped = area.Op(state.Clip, SKPathOp.Intersect) ?? new SKPath();
            area.Dispose();
            area = clipped;
        }
        if (area.IsEmpty)
        {
            area.Dispose();
            return;
        }
        _shapes.Add(new FlatShape(area, ShapeColor.Of(paint, state.Opacity, _report)));
    }
}
