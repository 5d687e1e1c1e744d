/*
 * Builds the bar once, in its constructor, and hands its controls out as public fields; it
 * attaches no click handlers and leaves both labels empty, so whoever owns the bar wires the
 * buttons and sets the text. The right-hand buttons are placed by a running offset from the right
 * edge, and the labels get the width that remains. The one later change made here is the picker's
 * look, through SetPickerArmed.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>The top bar: back, the artwork's title and progress, the picker, the highlight colours and the two boosters.</summary>
public sealed class GameTopBar : Image
{
    public const float BarHeight = 88f;
    private const float RoundButton = 56f;
    private const float BoosterButton = 60f;

    public readonly Button btnBack, btnLookup, btnHighlight;
    public readonly TopFunctionButtonController btnHint, btnFill;
    public readonly Label lbTitle, lbProgress;
    private readonly Icon lookupIcon;

    public GameTopBar() : base("pnlTop")
    {
        Color = Theme.Panel;
        ShadowColor = Theme.ShadowColor.WithAlpha(0.12f);
        ShadowBlur = Theme.ShadowBlurSmall;
        ShadowOffset = new Vector2(0, 3);
        RaycastTarget = true;
        // Anchored to both ends of the parent's top edge, so the zero width in SizeDelta means the
        // parent's full width.
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1, 0);
        Pivot = new Vector2(0.5f, 0);
        SizeDelta = new Vector2(0, BarHeight);

        btnBack = AddChild(RoundIconButton("btnBack", IconKind.Back, Theme.TextStrong));
        btnBack.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(RoundButton, RoundButton));

        lbTitle = AddChild(new Label("", Theme.FontBody, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        lbProgress = AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });

        btnFill = AddChild(new TopFunctionButtonController("btnFill", IconKind.Fill, 3, BoosterButton));
        // Right to left: fill, hint, picker, highlight colours; the boosters' count badges need a little room.
        float x = -28;
        btnFill.Place(new Vector2(1, 0.5f), new Vector2(x, 0), btnFill.SizeDelta);
        // x is the right edge of the next button, so each step subtracts the width of the one just
        // placed plus a gap: -28, -114, -200, then -268.
        x -= BoosterButton + 26;
        btnHint = AddChild(new TopFunctionButtonController("btnHint", IconKind.Hint, 3, BoosterButton));
        btnHint.Place(new Vector2(1, 0.5f), new Vector2(x, 0), btnHint.SizeDelta);
        x -= BoosterButton + 26;
        btnLookup = AddChild(RoundIconButton("btnLookup", IconKind.Picker, Theme.TextStrong));
        btnLookup.Place(new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(RoundButton, RoundButton));
        lookupIcon = btnLookup.FindChild<Icon>()!;
        x -= RoundButton + 12;
        btnHighlight = AddChild(RoundIconButton("btnHighlight", IconKind.Palette, Theme.Accent));
        btnHighlight.Place(new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(RoundButton, RoundButton));
        btnHighlight.FindChild<Icon>()!.DetailColor = Theme.Panel;
        x -= RoundButton;

        float textLeft = 20 + RoundButton + 16;
        // x is now -324, the highlight button's left edge, which gives a right inset of 340; a
        // change to the steps above resizes the labels too.
        float textRight = -x + 16;
        lbTitle.Fill(textLeft, 14, textRight, BarHeight / 2);
        lbProgress.Fill(textLeft, BarHeight / 2 + 2, textRight, 14);
    }

    /// <summary>The picker button stands out while the picker waits for a tap.</summary>
    public void SetPickerArmed(bool armed)
    {
        // The unarmed colours repeat the ones the button is built with, so it looks the same
        // before the first call and after disarming.
        btnLookup.Color = armed ? Theme.Accent : Theme.Secondary;
        btnLookup.HoverColor = armed ? Theme.AccentPressed : Theme.SecondaryPressed;
        lookupIcon.Color = armed ? Theme.TextOnAccent : Theme.TextStrong;
    }

    public static Button RoundIconButton(string name, IconKind kind, Color color)
    {
        var button = new Button(name) { Color = Theme.Secondary, HoverColor = Theme.SecondaryPressed, PressedColor = Theme.SecondaryPressed, CornerRadius = Theme.RadiusPill };
        var icon = button.AddChild(new Icon(kind, color));
        // Leaves a 28-unit icon in a 56-unit button. The constructor finds this child by its type,
        // so it must stay an Icon.
        icon.Fill(14, 14, 14, 14);
        return button;
    }
}
