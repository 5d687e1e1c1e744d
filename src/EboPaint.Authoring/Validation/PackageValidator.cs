using EboPaint.Data;
using ICSharpCode.SharpZipLib.Zip;
using SkiaSharp;

namespace EboPaint.Authoring.Validation;

/// <summary>
/// Checks a built package folder against the rules that tie an artwork's files together: the sealed
/// colour document (one Deflate entry "Raw" under traditional encryption, readable by our reader and by
/// Info-ZIP, outlines emptied), the region map (half resolution, opaque, every piece's code present and no
/// stray code), the labels (each centre on its own piece's visible pixels, size class from the box), the
/// mesh document (one mesh per piece in document order, covering at least the piece's visible pixels) and
/// the catalog record's totals.
/// </summary>
public static class PackageValidator
{
    /// <summary>Checks the package of <paramref name="itemID"/> in <paramref name="folder"/>.</summary>
    /// <param name="record">The catalog record to hold against the documents; null skips those checks.</param>
    /// <param name="requireInfoZip">Count a missing <c>unzip</c> as a problem instead of skipping that check.</param>
    public static PackageCheck Validate(string folder, int itemID, string password, GameData? record = null, bool requireInfoZip = false)
    {
        var problems = new ProblemList();
        bool infoZip = false;
        try
        {
            infoZip = CheckFiles(folder, itemID, password, record, requireInfoZip, problems);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Documents that parse but break their own shape (a null list, a field out of any range) end the check here.
            problems.Add("package unreadable", $"{e.GetType().Name}: {e.Message}");
        }
        return new PackageCheck(problems.Lines(), infoZip);
    }

    private static bool CheckFiles(string folder, int itemID, string password, GameData? record, bool requireInfoZip, ProblemList problems)
    {
        var raw = Path.Combine(folder, GameData.GetRawUrl(itemID));
        var region = Path.Combine(folder, GameData.GetRegionUrl(itemID));
        var mesh = Path.Combine(folder, GameData.GetMeshUrl(itemID));
        var thumb = Path.Combine(folder, GameData.GetThumbUrl(itemID));
        foreach (var file in new[] { raw, region, mesh, thumb }.Where(f => !File.Exists(f)))
            problems.Add("missing file", Path.GetFileName(file));

        bool infoZip = false;
        var colors = File.Exists(raw) ? ReadColorDocument(raw, password, requireInfoZip, problems, out infoZip) : null;
        var map = File.Exists(region) ? ReadRegionMap(region, problems) : null;
        var meshes = File.Exists(mesh) ? ReadMeshDocument(mesh, problems) : null;
        if (File.Exists(thumb)) CheckThumbnail(thumb, colors, problems);

        if (colors is not null)
        {
            var pieces = PackageRules.CheckDocument(colors, problems);
            if (map is not null) PackageRules.CheckRegionMap(colors, pieces, map, problems);
            if (meshes is not null) PackageRules.CheckMeshes(colors, pieces, meshes, map, problems);
            if (record is not null) CheckRecord(record, itemID, colors, pieces.Count, problems);
        }
        return infoZip;
    }

    /// <summary>The library's check of a freshly built package folder, with the given content password.</summary>
    public static Func<string, GameData, IReadOnlyList<string>> ForLibrary(string password) =>
        (folder, record) => Validate(folder, record.itemID, password, record).Problems;

    private static ColorNumberDataList? ReadColorDocument(string raw, string password, bool requireInfoZip, ProblemList problems, out bool infoZip)
    {
        infoZip = false;
        CheckArchiveLayout(raw, password, problems);
        byte[] entry;
        try
        {
            entry = ZipUtil.ReadZipEntry(raw, password, Constant.Raw);
        }
        catch (DataFileException e)
        {
            problems.Add("colour document unreadable", e.Message);
            return null;
        }
        if (entry.Any(b => b >= 0x80))
            problems.Add("colour document", "the entry is not ASCII text");
        var colors = Json.ParseAsciiOrNull<ColorNumberDataList>(entry);
        if (colors is null)
        {
            problems.Add("colour document", "the entry is not a colour document's JSON");
            return null;
        }

        if (InfoZip.IsAvailable)
        {
            var byInfoZip = InfoZip.ReadEntry(raw, password, Constant.Raw, out var complaint);
            if (byInfoZip is null)
                problems.Add("Info-ZIP cannot open the colour document", complaint);
            else if (!byInfoZip.AsSpan().SequenceEqual(entry))
                problems.Add("Info-ZIP reads a different colour document");
            else
                infoZip = true;
        }
        else if (requireInfoZip)
            problems.Add("Info-ZIP check", "unzip is not installed");
        return colors;
    }

    /// <summary>One file entry "Raw", Deflate, traditional PKWARE encryption (never AES).</summary>
    private static void CheckArchiveLayout(string raw, string password, ProblemList problems)
    {
        try
        {
            using var zip = new ZipFile(raw) { Password = password };
            var entries = zip.Cast<ZipEntry>().Where(e => e.IsFile).ToList();
            if (entries.Count != 1 || entries[0].Name != Constant.Raw)
                problems.Add("sealed archive", $"holds {string.Join(", ", entries.Select(e => '"' + e.Name + '"'))} instead of one entry \"{Constant.Raw}\"");
            foreach (var entry in entries)
            {
                if (!entry.IsCrypted || entry.AESKeySize != 0)
                    problems.Add("sealed archive", $"entry \"{entry.Name}\" is not under traditional encryption");
                if (entry.CompressionMethod != CompressionMethod.Deflated)
                    problems.Add("sealed archive", $"entry \"{entry.Name}\" is stored with {entry.CompressionMethod}, not Deflate");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems.Add("sealed archive unreadable", e.Message);
        }
    }

    /// <summary>The largest thumbnail worth decoding; built ones are a few hundred pixels wide.</summary>
    private const int MaxThumbnailSide = 4096;

    private static RegionMapImage? ReadRegionMap(string region, ProblemList problems)
    {
        using var codec = SKCodec.Create(region);
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png)
        {
            problems.Add("region map", "not a PNG image");
            return null;
        }
        if (codec.Info.Width > RegionMap.MaxWidth || codec.Info.Height > RegionMap.MaxHeight)
        {
            problems.Add("region map", $"{codec.Info.Width} x {codec.Info.Height} is larger than any map ({RegionMap.MaxWidth} x {RegionMap.MaxHeight} at most)");
            return null;
        }
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize64];
        var result = codec.GetPixels(info, pixels);
        if (result != SKCodecResult.Success)
        {
            problems.Add("region map", $"cannot be decoded ({result})");
            return null;
        }
        int transparent = 0;
        for (int i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) transparent++;
        return new RegionMapImage(RegionMap.FromRgba(info.Width, info.Height, pixels), transparent);
    }

    private static MDL? ReadMeshDocument(string mesh, ProblemList problems)
    {
        try
        {
            return MeshUtil.LoadFromFile(mesh);
        }
        catch (DataFileException e)
        {
            problems.Add("mesh document unreadable", e.Message);
            return null;
        }
    }

    private static void CheckThumbnail(string thumb, ColorNumberDataList? colors, ProblemList problems)
    {
        using var codec = SKCodec.Create(thumb);
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png)
        {
            problems.Add("thumbnail", "not a PNG image");
            return;
        }
        if (codec.Info.Width > MaxThumbnailSide || codec.Info.Height > MaxThumbnailSide)
        {
            problems.Add("thumbnail", $"{codec.Info.Width} x {codec.Info.Height} is larger than any thumbnail ({MaxThumbnailSide} x {MaxThumbnailSide} at most)");
            return;
        }
        using var bitmap = SKBitmap.Decode(codec);
        if (bitmap is null)
        {
            problems.Add("thumbnail", "cannot be decoded");
            return;
        }
        if (colors is { width: > 0, height: > 0 })
        {
            double expected = (double)colors.height / colors.width * bitmap.Width;
            if (Math.Abs(bitmap.Height - expected) > 1)
                problems.Add("thumbnail", $"{bitmap.Width} x {bitmap.Height} does not have the document's proportions {colors.width} x {colors.height}");
        }
    }

    private static void CheckRecord(GameData record, int itemID, ColorNumberDataList colors, int pieces, ProblemList problems)
    {
        void Expect(string field, long actual, long expected)
        {
            if (actual != expected)
                problems.Add("catalog record", $"{field} is {actual}, the documents say {expected}");
        }
        Expect("itemID", record.itemID, itemID);
        Expect("width", record.width, colors.width);
        Expect("height", record.height, colors.height);
        Expect("totalPieces", record.totalPieces, pieces);
        Expect("totalColors", record.totalColors, colors.dataList.Count);
        if (record.hardLevel is < 0 or > 4)
            problems.Add("catalog record", $"hardLevel {record.hardLevel} is not one of 0..4");
        if (record.itemKind is not (GameData.ITEM_KIND_NORMAL or GameData.ITEM_KIND_DAILY))
            problems.Add("catalog record", $"itemKind {record.itemKind} is neither an ordinary nor a daily artwork");
    }
}

/// <summary>A decoded region map with the number of its pixels that are not opaque.</summary>
internal sealed record RegionMapImage(RegionMap Map, int NonOpaquePixels);
