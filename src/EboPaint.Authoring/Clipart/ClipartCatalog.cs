namespace EboPaint.Authoring.Clipart;

/// <summary>
/// Which parts of the clip art library hold pictures, and the library category each goes to. The computer
/// icons, shapes, signs and symbols, logos and buttons hold no pictures to colour and are never looked at,
/// but for the flags among the signs and symbols: their coats of arms are drawings in their own right.
/// </summary>
public static class ClipartCatalog
{
    /// <summary>Top folders and folder paths (top/sub) with their category; the longest match wins, null skips.</summary>
    private static readonly Dictionary<string, string?> Categories = new(StringComparer.Ordinal)
    {
        ["animals"] = "Animals",
        ["plants"] = "Nature",
        ["geography"] = "Nature",
        ["food"] = "Food",
        ["people"] = "People",
        ["people/smilies"] = null,
        ["people/stickmen"] = null,
        ["buildings"] = "Buildings",
        ["transportation"] = "Travel",
        ["transportation/aiga-symbols"] = null,
        ["transportation/roadsigns"] = null,
        ["recreation"] = "Things",
        ["recreation/music"] = "Music",
        ["recreation/holiday"] = "Holidays",
        ["recreation/party"] = "Holidays",
        ["recreation/religion"] = null,
        ["decorations"] = "Holidays",
        ["tools"] = "Things",
        ["tools/weapons"] = null,
        ["containers"] = "Things",
        ["office"] = "Things",
        ["education"] = "Things",
        ["science"] = "Things",
        ["electronics"] = "Things",
        ["unsorted"] = "Things",
        ["unsorted/duplicates"] = null,
        ["signs_and_symbols/flags"] = "Flags",
    };

    /// <summary>The library category of a file of the clip art library, or null when its folder is not looked at.</summary>
    public static string? CategoryOf(ClipartFile file)
    {
        var sub = file.Subfolder.Length > 0 ? $"{file.Folder}/{file.Subfolder}" : null;
        if (sub is not null && Categories.TryGetValue(sub, out var bySub)) return bySub;
        return Categories.GetValueOrDefault(file.Folder);
    }

    /// <summary>Every SVG file of the folders looked at, symbolic links (the library's cross-listings) left out, in path order.</summary>
    public static IReadOnlyList<string> Files(string svgRoot) =>
        Directory.EnumerateFiles(svgRoot, "*.svg", SearchOption.AllDirectories)
            .Where(path => new FileInfo(path).LinkTarget is null)
            .Where(path => CategoryOf(new ClipartFile(Path.GetRelativePath(svgRoot, path).Replace(Path.DirectorySeparatorChar, '/'), "", "", "")) is not null)
            .Order(StringComparer.Ordinal)
            .ToList();
}
