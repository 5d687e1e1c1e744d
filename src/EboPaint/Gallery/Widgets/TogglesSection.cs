using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>Switches as the settings panel uses them, one of them disabled, with their state read back.</summary>
public sealed class TogglesSection : SectionCard
{
    private readonly Label _readout;
    private readonly List<(string Name, Toggle Toggle)> _toggles = new();

    public TogglesSection() : base("Toggles", "A click slides the knob across and blends the track colour.", 84)
    {
        var row = Body.AddChild(new HorizontalRow(14, "Switches"));
        row.Place(Vector2.Zero, Vector2.Zero, new Vector2(860, 48));
        foreach (var (name, on) in new[] { ("Sparkles", true), ("Night mode", false), ("Hints", true) })
        {
            var toggle = row.AddChild(new Toggle(name) { OnColor = Theme.Success, OffColor = Theme.SwitchOff });
            toggle.SetIsOnWithoutNotify(on);
            toggle.OnValueChanged.AddListener(_ => ShowState());
            row.AddChild(new Label(name, Theme.FontBody, Theme.Text) { HorizontalAlignment = HorizontalAlignment.Left, SizeDelta = new Vector2(120, 40) });
            _toggles.Add((name, toggle));
        }
        var locked = row.AddChild(new Toggle("Locked") { OnColor = Theme.Success, OffColor = Theme.SwitchOff, Interactable = false });
        locked.SetIsOnWithoutNotify(true);
        row.AddChild(new Label("Locked", Theme.FontBody, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left, SizeDelta = new Vector2(80, 40) });

        _readout = Body.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        _readout.Place(Vector2.Zero, new Vector2(0, 58), new Vector2(400, 24));
        ShowState();
    }

    public IReadOnlyList<(string Name, Toggle Toggle)> Toggles => _toggles;

    private void ShowState() =>
        _readout.Text = $"{_toggles.Count(t => t.Toggle.IsOn)} of {_toggles.Count} on";
}
