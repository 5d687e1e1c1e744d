namespace EboPaint.Authoring.Tool;

/// <summary>The repair tried on an outline that does not triangulate: drop its tail from the last "V" (or "H").</summary>
public static class PathRepair
{
    /// <summary>
    /// The outline cut before its last "V", or when it has none its last "H", with "z" appended; null when
    /// there is no such letter after the first character.
    /// </summary>
    public static string? CutBeforeLastVertical(string path)
    {
        int cut = path.LastIndexOf('V');
        if (cut < 0) cut = path.LastIndexOf('H');
        return cut > 0 ? path[..cut] + "z" : null;
    }
}
