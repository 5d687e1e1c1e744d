using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State.Popups;

namespace EboPaint.State.Settings;

/// <summary>
/// One sound switch of the settings panel: an icon, a name and the switch picture. The whole row is
/// the button; the switch only shows the stored state, which its owner sets after each toggle.
/// </summary>
public sealed class SettingsSwitchRow : Button
{
    public static readonly Vector2 RowSize = new(488, 60);

    public SettingsSwitchRow(string name, IconKind icon, string text) : base(name)
    {
        Color = Theme.Panel;
        HoverColor = Theme.PanelSoft;
        PressedColor = Theme.Secondary;
        CornerRadius = Theme.RadiusSmall;
        PressedScale = 0.98f;
        SizeDelta = RowSize;

        var badge = AddChild(new Image("badge") { Color = Theme.AccentSoft, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        badge.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(42, 42));
        badge.Pivot = new Vector2(0, 0.5f);
        var glyph = badge.AddChild(new Icon(icon, Theme.Accent));
        glyph.Fill(9, 9, 9, 9);

        var label = AddChild(new Label(text, Theme.FontBody - 2, Theme.TextStrong, bold: true)
        {
            Name = "label",
            HorizontalAlignment = HorizontalAlignment.Left,
        });
        label.Fill(70, 0, 100, 0);

        Switch = AddChild(new Toggle("switch") { RaycastTarget = false, OnColor = Theme.Success, OffColor = Theme.SwitchOff });
        Switch.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(68, 38));
        Switch.Pivot = new Vector2(1, 0.5f);
    }

    /// <summary>The switch picture: on shows the enabled look, off the disabled one.</summary>
    public Toggle Switch { get; }
}
