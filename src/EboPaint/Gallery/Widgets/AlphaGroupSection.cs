/*
 * Builds a card with an alpha group on the left and, beside it, the controls that write to that
 * group. The two buttons go through FadeTo, which tweens Group.Alpha from wherever it stands,
 * while the two switches set Interactable and BlocksRaycasts directly. Update rebuilds the alpha
 * readout from the group itself, so a running fade needs no callback to report its progress. The
 * tap button inside the group counts the clicks that reach it, which shows the effect of the
 * switches.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>
/// An alpha group around a small panel of controls: fade the whole panel, stop its controls from reacting,
/// or let touches pass through it, and watch the panel's buttons follow.
/// </summary>
public sealed class AlphaGroupSection : SectionCard
{
    private readonly Label _readout;
    private readonly Label _taps;
    private int _tapCount;

    public AlphaGroupSection() : base("Alpha group", "One group fades, locks or lets touches through a whole subtree at once.", 150)
    {
        Group = Body.AddChild(new AlphaGroup("Group"));
        Group.Place(Vector2.Zero, Vector2.Zero, new Vector2(380, 150));

        var panel = Group.AddChild(new Image("Panel") { Color = Theme.GoldSoft, CornerRadius = Theme.RadiusMedium });
        panel.Fill();
        var heading = panel.AddChild(new Label("Inside the group", Theme.FontBody, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        heading.Place(Vector2.Zero, new Vector2(20, 14), new Vector2(340, 32));
        var tap = panel.AddChild(GalleryButton.Create("Tap me", ButtonLook.Gold, 150, 52));
        tap.Place(new Vector2(0, 1), new Vector2(20, -16), tap.SizeDelta);
        // The lambda is written before _taps is assigned, hence the null-forgiving mark; it runs
        // only on a click, when the constructor has long set the field. The count goes up before
        // the comparison, so the first click gives "Tapped once" and the second "Tapped 2 times".
        tap.OnClick.AddListener(() => _taps!.Text = ++_tapCount == 1 ? "Tapped once" : $"Tapped {_tapCount} times");
        _taps = panel.AddChild(new Label("Not tapped yet", Theme.FontCaption, Theme.Text) { HorizontalAlignment = HorizontalAlignment.Left });
        _taps.Place(new Vector2(0, 1), new Vector2(186, -28), new Vector2(180, 28));

        var controls = Body.AddChild(new UINode("Controls"));
        controls.AnchorMin = new Vector2(0, 0);
        controls.AnchorMax = new Vector2(1, 1);
        controls.Pivot = Vector2.Zero;
        // With the anchors stretched over the body, this is a difference from the body's width:
        // 410 less, shifted right by 410. The group is 380 wide, so 30 units stay free between the
        // two.
        controls.SizeDelta = new Vector2(-410, 0);
        controls.AnchoredPosition = new Vector2(410, 0);

        var fadeOut = controls.AddChild(GalleryButton.Create("Fade out", ButtonLook.Secondary, 140, 48));
        fadeOut.Place(Vector2.Zero, Vector2.Zero, fadeOut.SizeDelta);
        fadeOut.OnClick.AddListener(() => FadeTo(0.25f));
        var fadeIn = controls.AddChild(GalleryButton.Create("Fade in", ButtonLook.Secondary, 140, 48));
        fadeIn.Place(Vector2.Zero, new Vector2(152, 0), fadeIn.SizeDelta);
        fadeIn.OnClick.AddListener(() => FadeTo(1f));

        AddSwitch(controls, "Interactable", 66, on => Group.Interactable = on);
        AddSwitch(controls, "Blocks touches", 112, on => Group.BlocksRaycasts = on);

        _readout = controls.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Right });
        _readout.AnchorMin = new Vector2(0, 0);
        _readout.AnchorMax = new Vector2(1, 0);
        _readout.Pivot = new Vector2(1, 0);
        // The buttons to the left end at 152 + 140 = 292, so taking 310 off the width keeps the
        // right-aligned text clear of them.
        _readout.SizeDelta = new Vector2(-310, 48);
    }

    public AlphaGroup Group { get; }

    public int TapCount => _tapCount;

    protected override void Update() =>
        _readout.Text = $"Alpha {Group.Alpha.ToString("0.00", CultureInfo.InvariantCulture)}";

    private void FadeTo(float alpha)
    {
        // Tweens belong to the host; outside a hosted tree the call does nothing and the alpha
        // stays as it is.
        if (Host is not { } host) return;
        // A fade still running must go first, or two tweens would write Alpha in turn. The new one
        // starts at the current value: "Fade in" pressed when a fade-out has reached 0.6 runs from
        // 0.6 to 1.
        host.Tweens.Kill(this);
        host.Tweens.Float(Group.Alpha, alpha, 0.35f, v => Group.Alpha = v, Ease.OutSine).SetId(this).SetOwner(this);
    }

    private static void AddSwitch(UINode parent, string text, float y, Action<bool> changed)
    {
        var toggle = parent.AddChild(new Toggle(text) { OnColor = Theme.Success, OffColor = Theme.SwitchOff, SizeDelta = new Vector2(64, 36) });
        toggle.Place(Vector2.Zero, new Vector2(0, y), toggle.SizeDelta);
        // Shows the switch as on without raising the event, so the group's property is not written
        // until someone flips the switch. The picture is right only while that property starts out
        // true.
        toggle.SetIsOnWithoutNotify(true);
        toggle.OnValueChanged.AddListener(changed);
        var label = parent.AddChild(new Label(text, Theme.FontCaption, Theme.Text) { HorizontalAlignment = HorizontalAlignment.Left });
        label.Place(Vector2.Zero, new Vector2(76, y + 2), new Vector2(200, 32));
    }
}
