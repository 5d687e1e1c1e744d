using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>One row of the SVG editor's file list: a button labelled with the file's full path.</summary>
internal sealed class SVGFileItem : Button
{
    public const float RowHeight = 36f;

    private readonly Label _label;
    private bool _selected;

    public SVGFileItem(string filePath) : base("SVGFileItem")
    {
        FilePath = filePath;
        CornerRadius = Theme.RadiusSmall;
        _label = AddLabel(filePath, 15f, Theme.Text, bold: false, padding: 12f);
        _label.HorizontalAlignment = HorizontalAlignment.Left;
        Selected = false;
    }

    public string FilePath { get; }

    /// <summary>The row last clicked stands out in the accent's soft tint.</summary>
    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            Color = value ? Theme.AccentSoft : Theme.Panel;
            HoverColor = value ? Theme.AccentSoft : Theme.PanelSoft;
            PressedColor = Theme.SecondaryPressed;
            _label.Color = value ? Theme.TextStrong : Theme.Text;
            _label.Bold = value;
        }
    }
}
