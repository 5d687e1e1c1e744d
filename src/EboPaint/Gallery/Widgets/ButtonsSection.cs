/*
 * Shows a wrapping grid of styled buttons above a row with a click counter, a switch and a status
 * line. The style buttons, the counter and the switch all report through the one status label, so
 * the latest action replaces the text before it. The switch attaches and detaches Count on the
 * counter's click event, and the total in _clicks survives this.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>
/// The button styles of the app, one disabled, and a counter whose click listener is added and removed
/// with a switch, so listener removal can be tried by hand.
/// </summary>
public sealed class ButtonsSection : SectionCard
{
    private readonly Label _status;
    private readonly Button _counter;
    private readonly WrapGrid _styles;
    private int _clicks;

    public ButtonsSection() : base("Buttons", "Hover brightens, a press darkens and shrinks, release springs back.", 140)
    {
        _styles = Body.AddChild(new WrapGrid(12, "Styles"));
        foreach (var (text, look) in new[] { ("Play", ButtonLook.Primary), ("Cancel", ButtonLook.Secondary), ("Save", ButtonLook.Success), ("Reward", ButtonLook.Gold), ("Delete", ButtonLook.Danger) })
        {
            var button = _styles.AddChild(GalleryButton.Create(text, look, 128));
            // The loop variable is new for each pass, so every button reports its own text. The
            // status label is created further down, but is needed only once a click comes.
            button.OnClick.AddListener(() => _status!.Text = $"\u201C{text}\u201D was pressed");
        }
        var disabled = _styles.AddChild(GalleryButton.Create("Disabled", ButtonLook.Primary, 128));
        disabled.Interactable = false;

        _counter = Body.AddChild(GalleryButton.Create("Count", ButtonLook.Secondary, 138, 52));
        _counter.Place(new Vector2(0, 1), Vector2.Zero, _counter.SizeDelta);
        _counter.OnClick.AddListener(Count);

        var listening = Body.AddChild(new Toggle("Listening"));
        listening.Place(new Vector2(0, 1), new Vector2(156, -4), listening.SizeDelta);
        // Starts on because Count was attached above; the two must agree, or the first flip would
        // not do what the switch shows.
        listening.SetIsOnWithoutNotify(true);
        listening.OnValueChanged.AddListener(on =>
        {
            // Count is passed as a method group in both calls, so the two delegates compare equal
            // although they are separate objects. Two identical lambdas would not, and the removal
            // would find nothing.
            if (on) _counter.OnClick.AddListener(Count);
            else _counter.OnClick.RemoveListener(Count);
            _status!.Text = on ? "The counter listens to its clicks again" : "The counter's listener was removed";
        });
        var listeningLabel = Body.AddChild(new Label("Listener attached", Theme.FontCaption, Theme.Text) { HorizontalAlignment = HorizontalAlignment.Left });
        listeningLabel.Place(new Vector2(0, 1), new Vector2(246, -10), new Vector2(170, 32));

        _status = Body.AddChild(new Label("Press any button", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Right });
        _status.AnchorMin = new Vector2(0, 1);
        _status.AnchorMax = new Vector2(1, 1);
        _status.Pivot = new Vector2(1, 1);
        _status.SizeDelta = new Vector2(-430, 32);
        _status.AnchoredPosition = new Vector2(0, -10);
    }

    public int Clicks => _clicks;

    /// <summary>
    /// The grid's height depends on how its buttons wrap, so the sum is taken at layout: the grid,
    /// a gap of 24 and the counter's height of 52. A taller counter needs the last number changed
    /// too.
    /// </summary>
    protected override void OnLayout() => BodyHeight = _styles.Height + 24 + 52;

    public Button Counter => _counter;

    /// <summary>
    /// Runs only while attached: three clicks, two more with the switch off and one after turning
    /// it on again make 4.
    /// </summary>
    private void Count()
    {
        _clicks++;
        _status.Text = _clicks == 1 ? "Counted 1 click" : $"Counted {_clicks} clicks";
    }
}
