using System.Globalization;

namespace EboPaint.Authoring.Tool;

/// <summary>
/// One SVG file of a working folder. Numbered files ("2.svg") sort by number before all others, which
/// sort by name; so 2.svg comes before 10.svg and both before "normalize.svg".
/// </summary>
public sealed class SVGFileInfo : IComparable<SVGFileInfo>
{
    /// <summary>The name without ".svg", lower-cased, read as an integer; -1 when it is not one.</summary>
    public int number;

    public string name;

    public string fullName;

    public SVGFileInfo(string fullPath)
    {
        fullName = fullPath;
        name = Path.GetFileName(fullPath);
        string stem = name.ToLowerInvariant();
        if (stem.EndsWith(".svg", StringComparison.Ordinal)) stem = stem[..^4];
        number = int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    public int CompareTo(SVGFileInfo? other)
    {
        if (other is null) return 1;
        if (number > 0 && other.number < 0) return -1;
        if (number < 0 && other.number > 0) return 1;
        if (number > 0 && other.number > 0) return number.CompareTo(other.number);
        return string.CompareOrdinal(name, other.name);
    }

    /// <summary>The "*.svg" files directly in <paramref name="folder"/>, sorted.</summary>
    public static List<SVGFileInfo> ListSorted(string folder)
    {
        var files = Directory.GetFiles(folder, "*.svg", SearchOption.TopDirectoryOnly).Select(f => new SVGFileInfo(f)).ToList();
        files.Sort();
        return files;
    }
}
