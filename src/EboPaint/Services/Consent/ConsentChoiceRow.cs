/*
 * Builds one tappable answer row for the consent form: the constructor lays out a title, a detail
 * line and a switch at the right edge. The answer lives in the switch alone, which a click on the
 * row flips and the form reads or presets through IsOn.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Services.Consent;

/// <summary>One choice of the consent form: its name, a line saying what it allows, and a switch. The whole row toggles it.</summary>
public sealed class ConsentChoiceRow : Button
{
    public static readonly Vector2 RowSize = new(600, 84);

    public ConsentChoiceRow(string name, string title, string detail) : base(name)
    {
        Color = Theme.PanelSoft;
        HoverColor = Theme.Secondary;
        PressedColor = Theme.SecondaryPressed;
        CornerRadius = Theme.RadiusMedium;
        PressedScale = 0.99f;
        SizeDelta = RowSize;

        var titleLabel = AddChild(new Label(title, Theme.FontBody - 2, Theme.TextStrong, bold: true) { Name = "title", HorizontalAlignment = HorizontalAlignment.Left });
        titleLabel.Fill(22, 12, 110, 44);
        var detailLabel = AddChild(new Label(detail, Theme.FontCaption - 1, Theme.Text) { Name = "detail", HorizontalAlignment = HorizontalAlignment.Left });
        detailLabel.Fill(22, 44, 110, 12);

        // Not a raycast target, so a press on the switch lands on the row, whose click handler
        // does the flipping.
        Switch = AddChild(new Toggle("switch") { RaycastTarget = false, OnColor = Theme.Success, OffColor = Theme.SwitchOff });
        Switch.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(68, 38));
        Switch.Pivot = new Vector2(1, 0.5f);
        OnClick.AddListener(() => Switch.IsOn = !Switch.IsOn);
    }

    public Toggle Switch { get; }

    public bool IsOn
    {
        get => Switch.IsOn;
        // Presets the switch without its change notification, whereas a click assigns Switch.IsOn
        // directly.
        set => Switch.SetIsOnWithoutNotify(value);
    }
}
