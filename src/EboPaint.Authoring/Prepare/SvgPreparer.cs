using System.Globalization;
using EboPaint.Authoring.Budget;
using Svg.Skia;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// Turns any SVG file into a <see cref="PreparedDocument"/>: the viewport (viewBox, or width and
/// height) scaled to 2048 units wide, every shape clipped to it and made opaque.
/// </summary>
public static class SvgPreparer
{
    /// <summary>
    /// How many times longer one side of a picture may be than the other. Beyond it the picture is a
    /// strip too thin to colour at the fitted view, and its region map would not fit in memory.
    /// </summary>
    public const int MaxAspectRatio = 8;

    /// <summary>
    /// Prepares <paramref name="svgPath"/>; throws <see cref="PrepareException"/> with the reason when it cannot,
    /// and <see cref="WorkBudgetExceededException"/> when it needs more work than <paramref name="budget"/> allows.
    /// Translucent shapes are cut along what lies beneath on up to <paramref name="parallelism"/> threads.
    /// </summary>
    public static PreparedDocument Prepare(string svgPath, PrepareReport report, WorkBudget budget, int parallelism = 1)
    {
        var source = SvgSourceReader.Read(svgPath, report);

        List<FlatShape> shapes;
        SKRect frame;
        try
        {
            using var svg = new SKSvg();
            using (var reader = source.CreateReader())
                svg.Load(reader);
            var model = svg.Model ?? throw new PrepareException("the SVG model could not be built from the file");
            var cull = model.CullRect;
            frame = new SKRect(cull.Left, cull.Top, cull.Right, cull.Bottom);
            shapes = PictureFlattener.Flatten(model, report, budget);
        }
        catch (Exception e) when (e is PrepareException or WorkBudgetExceededException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PrepareException($"the SVG content could not be read: {e.Message}");
        }

        if (!(frame.Width > 0) || !(frame.Height > 0) || !float.IsFinite(frame.Width) || !float.IsFinite(frame.Height))
        {
            Dispose(shapes);
            throw new PrepareException("the document has no size (no usable viewBox, width or height)");
        }
        float aspect = frame.Width / frame.Height;
        if (aspect > MaxAspectRatio || aspect < 1f / MaxAspectRatio)
        {
            Dispose(shapes);
            string shape = aspect > 1
                ? string.Create(CultureInfo.InvariantCulture, $"{aspect:0.#} times as wide as it is high")
                : string.Create(CultureInfo.InvariantCulture, $"{1 / aspect:0.#} times as high as it is wide");
            throw new PrepareException($"the picture is {shape}; at most {MaxAspectRatio} times can be coloured");
        }
        float scale = PreparedDocument.DocumentWidth / frame.Width;
        int height = EvenHeight(frame.Height * scale);
        var toDocument = SKMatrix.CreateTranslation(-frame.Left, -frame.Top).PostConcat(SKMatrix.CreateScale(scale, scale));
        using var page = SkiaPaths.Rect(SKRect.Create(0, 0, PreparedDocument.DocumentWidth, height));

        var result = new List<FlatShape>(shapes.Count);
        foreach (var shape in shapes)
        {
            shape.Area.Transform(toDocument);
            var onPage = SkiaPaths.Op(shape.Area, page, SKPathOp.Intersect, budget);
            shape.Area.Dispose();
            if (onPage is null || onPage.IsEmpty || !(onPage.Bounds.Width > 0) || !(onPage.Bounds.Height > 0))
            {
                onPage?.Dispose();
                report.Count("shapes outside the page dropped");
                continue;
            }
            result.Add(shape with { Area = onPage });
        }
        var opaque = TransparencyFlattener.Flatten(result, parallelism, report, budget);
        if (opaque.Count == 0) throw new PrepareException("no drawable shape (nothing filled inside the page)");
        return new PreparedDocument(PreparedDocument.DocumentWidth, height, opaque);
    }

    /// <summary>The height rounded to the nearest even integer, at least 2.</summary>
    public static int EvenHeight(float height) => Math.Max(2, 2 * (int)MathF.Round(height / 2f, MidpointRounding.AwayFromZero));

    private static void Dispose(List<FlatShape> shapes)
    {
        foreach (var shape in shapes) shape.Area.Dispose();
    }
}
