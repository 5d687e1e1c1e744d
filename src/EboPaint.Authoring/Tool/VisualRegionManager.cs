using EboPaint.Data;

namespace EboPaint.Authoring.Tool;

/// <summary>
/// One palette number while a grey thumbnail is drawn: the number's colours as the game derives them, and
/// the pieces whose meshes are drawn.
/// </summary>
public sealed class VisualRegionManager
{
    public ColorNumber colorNumber;

    /// <summary>Coloured pieces; a thumbnail shows the artwork before any, so it stays 0.</summary>
    public int progress;

    public List<VisualRegion> visualRegions = new();

    /// <summary>The number's colour; opaque black when it does not read as an HTML colour.</summary>
    public ToolColor color;

    public ToolColor grayScaleColor;

    public ToolColor textColor;

    public VisualRegionManager(ColorNumber number, float scaleR, float scaleG, float scaleB)
    {
        colorNumber = number;
        color = ToolColor.TryParseHtml(number.color, out var parsed) ? parsed : ToolColor.Black;
        grayScaleColor = color.Grey(scaleR, scaleG, scaleB);
        textColor = new ToolColor(1 - grayScaleColor.R, 1 - grayScaleColor.G, 1 - grayScaleColor.B);
    }
}
