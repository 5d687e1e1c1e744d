/*
 * Shows a free-text field and a whole-number field over one shared readout line. A change in
 * either field calls ShowLive, which rebuilds the line from both, while Enter replaces it with a
 * message about the submitted field alone. That message therefore lasts until the next change.
 * Field builds both inputs from the popup style and then sets what differs here.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Gallery.Widgets;

/// <summary>
/// Two text fields, free text and whole numbers only, with what they hold read back live and on Enter.
/// The keyboard goes to the field that was clicked; a click elsewhere ends the edit.
/// </summary>
public sealed class TextFieldSection : SectionCard
{
    private readonly Label _readout;
    private readonly WrapGrid _fields;

    public TextFieldSection() : base("Text fields", "Click to type; arrows, selection and the clipboard work; Enter submits.", 112)
    {
        _fields = Body.AddChild(new WrapGrid(20, "Fields"));
        // The last argument is the maximum length. Nine digits stay below the limit of a 32-bit
        // integer, though the number is only handled as text here.
        NameField = _fields.AddChild(Field("Name", "Type a display name", TextContentType.Standard, 24));
        NameField.SizeDelta = new Vector2(400, 64);
        NumberField = _fields.AddChild(Field("Number", "Whole numbers only", TextContentType.IntegerNumber, 9));
        NumberField.SizeDelta = new Vector2(260, 64);

        _readout = Body.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        _readout.AnchorMin = new Vector2(0, 1);
        _readout.AnchorMax = new Vector2(1, 1);
        _readout.Pivot = new Vector2(0, 1);
        _readout.SizeDelta = new Vector2(-4, 28);
        _readout.AnchoredPosition = new Vector2(4, 0);

        NameField.OnValueChanged.AddListener(_ => ShowLive());
        NumberField.OnValueChanged.AddListener(_ => ShowLive());
        NameField.OnSubmit.AddListener(text => _readout.Text = $"Submitted \u201C{text.Trim()}\u201D");
        // An empty number field can be submitted too, and is then reported as "(none)".
        NumberField.OnSubmit.AddListener(text => _readout.Text = $"Submitted the number {(text.Length == 0 ? "(none)" : text)}");
        // Nothing has changed yet, so the first text has to be set by hand: "Hello, Guest · no
        // number yet".
        ShowLive();
    }

    public TextField NameField { get; }
    public TextField NumberField { get; }

    public string Readout => _readout.Text;

    /// <summary>
    /// The fields may wrap onto a second row in a narrow card, so the height is summed at layout:
    /// the grid, a gap of 14 and the readout's 28.
    /// </summary>
    protected override void OnLayout() => BodyHeight = _fields.Height + 14 + 28;

    /// <summary>
    /// The name is trimmed before the test, so a field holding only spaces still greets the guest.
    /// With " Sky " and 42 the line reads "Hello, Sky · number 42".
    /// </summary>
    private void ShowLive()
    {
        string name = NameField.Text.Trim();
        string greeting = name.Length == 0 ? "Hello, Guest" : $"Hello, {name}";
        string number = NumberField.Text.Length == 0 ? "no number yet" : $"number {NumberField.Text}";
        _readout.Text = $"{greeting} \u00B7 {number}";
    }

    private static TextField Field(string name, string placeholder, TextContentType type, int maxLength)
    {
        var field = PopupStyle.TextField(name, placeholder, maxLength);
        // Set after PopupStyle has built the field, so these values replace whatever it chose.
        field.ContentType = type;
        field.CornerRadius = Theme.RadiusMedium;
        return field;
    }
}
