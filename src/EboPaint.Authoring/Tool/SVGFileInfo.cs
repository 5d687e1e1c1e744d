using System.Globalization;

namespace EboPaint.Authoring.Tool;

/// <summary>
/// One SVG file of a working folder. Files numbered above 0 ("2.svg") sort by number before all others,
/// which sort by name; so 2.svg comes before 10.svg and both before "normalize.svg".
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
        number = int.TryParse(stem, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    public int CompareTo(SVGFileInfo? other)
    {
        if (other is null) return 1;
        // A file numbered 0 sorts with the unnumbered ones; between the two groups the order would not be consistent.
        bool numbered = number > 0, otherNumbered = other.number > 0;
        if (numbered != otherNumbered) return numbered ? -1 : 1;
        if (numbered) return number.CompareTo(other.number);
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
