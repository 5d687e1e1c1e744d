using EboPaint.Authoring.Tool;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>One row of the SVG editor's file list: a button carrying its file's item, labelled with the full path.</summary>
internal sealed class SVGFileRow : Button
{
    public const float RowHeight = 36f;

    private readonly Label _label;
    private bool _selected;

    public SVGFileRow(SVGFileItem item) : base("SVGFileRow")
    {
        Item = item;
        CornerRadius = Theme.RadiusSmall;
        _label = AddLabel(item.FilePath, 15f, Theme.Text, bold: false, padding: 12f);
        _label.HorizontalAlignment = HorizontalAlignment.Left;
        Selected = false;
    }

    public SVGFileItem Item { get; }

    public string FilePath => Item.FilePath;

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
