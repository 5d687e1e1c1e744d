using EboPaint.Data;

namespace EboPaint.Authoring.Tool;

/// <summary>Reads colour documents from sealed archives for the authoring tools.</summary>
public static class ColorDocumentFile
{
    /// <summary>
    /// The colour document in <paramref name="file"/> (entry "Raw", content password), or null with the reason
    /// naming the file when it cannot be read or is not a colour document.
    /// </summary>
    public static ColorNumberDataList? TryRead(string file, out string problem)
    {
        problem = string.Empty;
        try
        {
            byte[] entry = ZipUtil.ReadZipEntry(file, Constant.Password, Constant.Raw);
            var document = Json.ParseAsciiOrNull<ColorNumberDataList>(entry);
            if (document is null) problem = $"{Path.GetFileName(file)}: the archive holds no colour document";
            return document;
        }
        catch (DataFileException e)
        {
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{Path.GetFileName(file)}: {e.Message}";
            return null;
        }
    }
}
