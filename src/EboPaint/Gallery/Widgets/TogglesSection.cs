/*
 * Shows a wrapping grid of labelled switches and a line that counts those turned on. AddSwitch
 * builds a switch with its label, and the constructor decides whether it takes part in the count
 * by adding it to _toggles. A flip calls ShowState, which counts afresh from the switches, so no
 * separate total has to be kept in step.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>Switches as the settings panel uses them, one of them disabled, with their state read back.</summary>
public sealed class TogglesSection : SectionCard
{
    private readonly Label _readout;
    private readonly WrapGrid _grid;
    /// <summary>
    /// Holds only the switches that count in the readout, which gives both numbers in its text.
    /// </summary>
    private readonly List<(string Name, Toggle Toggle)> _toggles = new();

    public TogglesSection() : base("Toggles", "A click slides the knob across and blends the track colour.", 84)
    {
        _grid = Body.AddChild(new WrapGrid(14, "Switches"));
        foreach (var (name, on) in new[] { ("Sparkles", true), ("Night mode", false), ("Hints", true) })
        {
            var toggle = AddSwitch(name, on, interactable: true);
            toggle.OnValueChanged.AddListener(_ => ShowState());
            _toggles.Add((name, toggle));
        }
        // The result is dropped on purpose of the count: the locked switch gets no listener and is
        // not listed, so the readout says "of 3" beside four switches.
        AddSwitch("Locked", true, interactable: false);

        _readout = Body.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        _readout.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 24));
        // Must come after the loop has filled the list; the starting values then give "2 of 3 on".
        ShowState();
    }

    /// <summary>
    /// Taken at layout because the grid grows when switches wrap: its height, a gap of 12 and the
    /// readout's 24.
    /// </summary>
    protected override void OnLayout() => BodyHeight = _grid.Height + 12 + 24;

    private Toggle AddSwitch(string name, bool on, bool interactable)
    {
        var item = _grid.AddChild(new UINode(name) { SizeDelta = new Vector2(210, 48) });
        var toggle = item.AddChild(new Toggle(name) { OnColor = Theme.Success, OffColor = Theme.SwitchOff, Interactable = interactable });
        toggle.Place(new Vector2(0, 0.5f), Vector2.Zero, toggle.SizeDelta);
        // Sets the starting state silently; the caller attaches its listener later and shows the
        // first count itself.
        toggle.SetIsOnWithoutNotify(on);
        var label = item.AddChild(new Label(name, Theme.FontBody, interactable ? Theme.Text : Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        label.Place(new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(120, 40));
        return toggle;
    }

    private void ShowState() =>
        _readout.Text = $"{_toggles.Count(t => t.Toggle.IsOn)} of {_toggles.Count} on";
}
