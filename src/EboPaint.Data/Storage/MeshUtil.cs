namespace EboPaint.Data;

/// <summary>Mesh documents (<see cref="MDL"/>) in compressed files.</summary>
public static class MeshUtil
{
    /// <summary>Replaces <paramref name="filePath"/> with the compressed JSON text of <paramref name="mdl"/>.</summary>
    public static void SaveToFile(MDL mdl, string filePath) => Util.WriteCompressFile(filePath, Json.ToJson(mdl));

    /// <summary>
    /// The mesh document in the compressed file at <paramref name="filePath"/>. Throws
    /// <see cref="CompressedFileException"/> when the file cannot be read or its text is not a mesh document.
    /// </summary>
    public static MDL LoadFromFile(string filePath)
    {
        string text = Util.ReadCompressFile(filePath);
        return Json.ParseOrNull<MDL>(text) ?? throw new CompressedFileException(filePath, DataFileFailure.NotADocument);
    }
}
