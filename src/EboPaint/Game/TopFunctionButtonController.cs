using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>
/// A booster button of the top bar: its icon, a badge with the count, and a ring that fills and empties while the
/// button cools down after a use. A count of zero reads "AD+": a click then offers a video for more.
/// </summary>
public sealed class TopFunctionButtonController : Button
{
    public readonly UINode pnlNumber;
    public readonly Label lbAmount;
    public readonly CooldownRing imageCircle;

    /// <summary>Length of the cool-down in seconds.</summary>
    public int delayPeriod;

    public int amount;
    public float progress;
    public bool suspendClick;
    public Tween? tweener;

    public TopFunctionButtonController(string name, IconKind icon, int delayPeriod, float size) : base(name)
    {
        this.delayPeriod = delayPeriod;
        SizeDelta = new Vector2(size, size);
        Color = Theme.Secondary;
        HoverColor = Theme.SecondaryPressed;
        PressedColor = Theme.SecondaryPressed;
        CornerRadius = Theme.RadiusPill;
        var glyph = AddChild(new Icon(icon, Theme.Text));
        glyph.Fill(size * 0.24f, size * 0.24f, size * 0.24f, size * 0.24f);
        imageCircle = AddChild(new CooldownRing());
        imageCircle.Fill();
        pnlNumber = AddChild(new Image("pnlNumber") { Color = Theme.Accent, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        pnlNumber.Place(new Vector2(1, 0), new Vector2(size * 0.12f, -size * 0.06f), new Vector2(size * 0.56f, size * 0.4f));
        lbAmount = pnlNumber.AddChild(new Label("0", size * 0.24f, Theme.TextOnAccent, bold: true) { FitWidth = true });
        lbAmount.Fill(3, 0, 3, 0);
    }

    /// <summary>Stores the count and shows it: "AD+" at 0 or below, "99" above 99.</summary>
    public void SetAmount(int value)
    {
        amount = value;
        lbAmount.Text = AmountText(value);
    }

    public static string AmountText(int value) =>
        value <= 0 ? "AD+" : value > 99 ? "99" : value.ToString(CultureInfo.InvariantCulture);

    public bool IsClickable() => !suspendClick && amount > 0;

    /// <summary>Uses one: the count drops by one and the cool-down runs for <see cref="delayPeriod"/> seconds.</summary>
    public void OnButtonClicked()
    {
        if (suspendClick || amount <= 0 || Host is not { } host) return;
        int old = amount;
        amount--;
        lbAmount.Text = old == 1 ? "AD+" : old > 100 ? "99" : amount.ToString(CultureInfo.InvariantCulture);
        suspendClick = true;
        float half = delayPeriod * 0.5f;
        host.Tweens.Vector(pnlNumber.LocalScale, Vector2.Zero, 0.1f, s => pnlNumber.LocalScale = s, Ease.InCubic).SetOwner(this);
        imageCircle.Clockwise = false;
        tweener = host.Tweens.Float(0f, 1f, half, p => imageCircle.Fill01 = progress = p).SetOwner(this).OnComplete(() =>
        {
            imageCircle.Clockwise = true;
            tweener = host.Tweens.Float(1f, 0f, half, p => imageCircle.Fill01 = progress = p).SetOwner(this).OnComplete(() =>
            {
                host.Tweens.Vector(pnlNumber.LocalScale, Vector2.One, 0.1f, s => pnlNumber.LocalScale = s, Ease.InCubic).SetOwner(this);
                suspendClick = false;
                tweener = null;
            });
        });
    }
}

/// <summary>The ring around a booster button that shows its cool-down: a radial fill from the top.</summary>
public sealed class CooldownRing : UINode
{
    public CooldownRing() : base(nameof(CooldownRing)) { }

    public float Fill01 { get; set; }

    /// <summary>False while the ring fills counter-clockwise, true while it empties clockwise.</summary>
    public bool Clockwise { get; set; }

    protected override void OnDraw(in UIDrawContext context)
    {
        if (Fill01 <= 0f) return;
        var rect = context.ScreenRect;
        float outer = MathF.Min(rect.Width, rect.Height) / 2f;
        float sweep = 360f * Math.Clamp(Fill01, 0f, 1f);
        float start = Clockwise ? 360f - sweep : 0f;
        float from = Clockwise ? start : -sweep;
        context.Graphics.DrawRing(rect.Center, outer - context.Pixels(4f), outer, from, from + sweep, context.Fade(Theme.Accent));
    }
}
