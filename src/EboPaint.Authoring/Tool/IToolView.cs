namespace EboPaint.Authoring.Tool;

/// <summary>What the SVG editor scene shows and the author types into.</summary>
public interface IToolView : IToolStatusView
{
    /// <summary>The SVG file field (for Convert data: the input folder).</summary>
    string SvgPathText { get; set; }

    /// <summary>The working folder field.</summary>
    string ProcessFolderText { get; set; }

    /// <summary>Small thumbnails on white instead of full-size ones on red.</summary>
    bool GenThumb2 { get; }

    /// <summary>Thumbnails keep the pieces' colours instead of their greys.</summary>
    bool KeepColor { get; }

    /// <summary>Enables or disables the Process button and the SVG file field.</summary>
    void SetProcessEnabled(bool enabled);

    /// <summary>Replaces the rows of the file list.</summary>
    void ShowFileList(IReadOnlyList<SVGFileInfo> files);

    /// <summary>The size the preview asks for on screen, in reference units; the scene fits it into its panel.</summary>
    void SetPreviewSize(float width, float height);
}
