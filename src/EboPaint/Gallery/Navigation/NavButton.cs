/*
 * Draws one navigation row in two looks, chosen by the Selected setter, which recolours the row,
 * label and marker together. The button plays the click sound itself but does not select itself
 * when clicked; its owner sets Selected and adds its own click listener.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Sound;

namespace EboPaint.Gallery.Navigation;

/// <summary>
/// One entry of the gallery's navigation: a coloured marker and the page's name on a rounded row that
/// fills with the accent while its page is shown.
/// </summary>
public sealed class NavButton : Button
{
    private readonly Label _label;
    private readonly Image _marker;
    /// <summary>
    /// Kept because selection paints the marker in the text colour, and deselecting has to bring
    /// its own colour back.
    /// </summary>
    private readonly Color _markerColor;
    private bool _selected;

    public NavButton(GalleryPageKind page, string text, Color markerColor) : base($"Nav {text}")
    {
        Page = page;
        _markerColor = markerColor;
        CornerRadius = Theme.RadiusMedium;
        SizeDelta = new Vector2(0, 56);
        PressedScale = 0.97f;

        _marker = AddChild(new Image("Marker") { CornerRadius = 7, RaycastTarget = false });
        _marker.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(22, 22));

        _label = AddChild(new Label(text, 22f, Theme.Text, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        // The left inset of 58 clears the marker, which ends at 20 + 22 = 42, by 16.
        _label.Fill(58, 0, 12, 0);
        OnClick.AddListener(SoundManager.PlayButtonClicked);
        // Paints the initial look, so it must follow the creation of the label and marker that the
        // setter writes to.
        Selected = false;
    }

    public GalleryPageKind Page { get; }

    public string Text => _label.Text;

    public bool Selected
    {
        get => _selected;
        set
        {
            // There is no early return for an unchanged value: the constructor relies on assigning
            // false to a field that is already false to apply the colours.
            _selected = value;
            Color = value ? Theme.Accent : Theme.Panel.WithAlpha(0f);
            HoverColor = value ? null : Theme.PanelSoft;
            PressedColor = value ? Theme.AccentPressed : Theme.Secondary;
            _label.Color = value ? Theme.TextOnAccent : Theme.Text;
            _marker.Color = value ? Theme.TextOnAccent : _markerColor;
        }
    }
}
