using EboPaint.Authoring.Budget;
using EboPaint.Authoring.Raster;
using EboPaint.Data;

namespace EboPaint.Authoring.Build;

/// <summary>Draws the region map of a piece list: piece k has code k + 1, later pieces cover earlier ones.</summary>
internal static class RegionMapRenderer
{
    /// <summary>Map pixels drawn per unit of the work budget: drawing is charged by the pieces' bounds.</summary>
    public const long PixelsPerUnit = 64;

    public static (RegionMap Map, byte[] Png) Render(IReadOnlyList<Piece> pieces, int documentWidth, int documentHeight, bool encode, WorkBudget? budget = null)
    {
        var (w, h) = RegionMap.SizeFor(documentWidth, documentHeight);
        // Pieces are drawn whole even where later ones cover them: thousands of copies of a full-page shape
        // would draw the page thousands of times in every pass of the playability repair.
        budget?.Charge(pieces.Sum(p => BoundsPixels(p)) / PixelsPerUnit, "region map drawing");
        using var raster = new MeshRasterizer(w, h, 0.5f);
        raster.Clear(RegionCodes.ColorOf(RegionCode.Background));
        for (int k = 0; k < pieces.Count; k++)
            raster.Draw(pieces[k].Mesh, RegionCodes.ColorOf(k + 1));
        var map = RegionMap.FromRgba(w, h, raster.Pixels);
        return (map, encode ? raster.EncodePng() : []);
    }

    private static long BoundsPixels(Piece piece)
    {
        var env = piece.Area.EnvelopeInternal;
        return env.IsNull ? 0 : (long)(Math.Ceiling(env.Width / 2) + 1) * (long)(Math.Ceiling(env.Height / 2) + 1);
    }

    /// <summary>Map pixels the piece's mesh covers when drawn alone.</summary>
    public static int PixelsAlone(Piece piece)
    {
        var env = piece.Area.EnvelopeInternal;
        int left = (int)Math.Floor(env.MinX / 2), top = (int)Math.Floor(env.MinY / 2);
        int w = (int)Math.Ceiling(env.MaxX / 2) - left + 1, h = (int)Math.Ceiling(env.MaxY / 2) - top + 1;
        using var raster = new MeshRasterizer(Math.Max(1, w), Math.Max(1, h), 0.5f, left * 2, top * 2);
        raster.Clear(RegionCodes.ColorOf(RegionCode.Background));
        raster.Draw(piece.Mesh, RegionCodes.ColorOf(1));
        var pixels = raster.Pixels;
        int count = 0;
        for (int i = 0; i < pixels.Length; i += 4)
            if (RegionCode.At(pixels, i) == 1) count++;
        return count;
    }
}
