using System.Collections;
using System.Numerics;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// One toast: a dark rounded bubble of text that fades in, stays <see cref="delay"/> seconds and fades
/// out, then destroys itself. The popup layer keeps an inactive one as the template and shows clones
/// of it, so any number of toasts can be on screen at once. Toasts never catch touches.
/// </summary>
public sealed class PanelToastController : UINode
{
    public const float FadeInSeconds = 0.3f;
    public const float FadeOutSeconds = 0.3f;

    /// <summary>Padding added to the text's size, in each direction.</summary>
    public const float ContentPadding = 64f;

    /// <summary>Texts wrap past this width (reference units).</summary>
    public const float MaxTextWidth = 860f;

    /// <summary>How far the bubble rises while it fades in.</summary>
    private const float RiseDistance = 18f;

    public readonly AlphaGroup canvasGroup;
    public readonly Engine.UI.Image pnlContent;
    public readonly Label lbMessage;

    /// <summary>Seconds the toast stays fully visible.</summary>
    public float delay = 0.3f;

    public PanelToastController(string? name = null) : base(name ?? nameof(PanelToastController))
    {
        Place(new Vector2(0.5f, 1f), new Vector2(0, -132), Vector2.Zero);
        canvasGroup = AddChild(new AlphaGroup("canvasGroup") { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        canvasGroup.Fill();
        pnlContent = canvasGroup.AddChild(new Engine.UI.Image("pnlContent")
        {
            Color = Theme.ToastBackground,
            CornerRadius = Theme.RadiusMedium,
            ShadowColor = Theme.ShadowColor,
            ShadowBlur = Theme.ShadowBlurSmall * 1.5f,
            ShadowOffset = new Vector2(0, 6),
            RaycastTarget = false,
        });
        pnlContent.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(ContentPadding * 2, ContentPadding));
        lbMessage = pnlContent.AddChild(new Label("", Theme.FontCaption + 3, Theme.ToastText, bold: true)
        {
            Name = "lbMessage",
            Wrap = true,
            LineSpacing = 1.2f,
            Overflow = TextOverflow.Overflow,
        });
        lbMessage.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The message shown; set by <see cref="Show"/>.</summary>
    public string Message => lbMessage.Text;

    /// <summary>A new, unshown toast placed like <paramref name="template"/>.</summary>
    public static PanelToastController CloneOf(PanelToastController template)
    {
        var clone = new PanelToastController("PanelToast")
        {
            AnchorMin = template.AnchorMin,
            AnchorMax = template.AnchorMax,
            Pivot = template.Pivot,
            AnchoredPosition = template.AnchoredPosition,
            SizeDelta = template.SizeDelta,
        };
        clone.delay = template.delay;
        return clone;
    }

    /// <summary>Sizes the bubble to <paramref name="message"/>, raises it by <paramref name="offsetBottom"/> and runs its life.</summary>
    public void Show(string message, float offsetBottom)
    {
        lbMessage.Text = message ?? "";
        var text = lbMessage.PreferredSize(MaxTextWidth);
        text = new Vector2(MathF.Ceiling(MathF.Min(text.X, MaxTextWidth)), MathF.Ceiling(text.Y));
        lbMessage.SizeDelta = text;
        pnlContent.SizeDelta = text + new Vector2(ContentPadding, ContentPadding);
        pnlContent.AnchoredPosition = new Vector2(0, -offsetBottom);
        SetActive(true);
        StartRoutine(Life(offsetBottom));
    }

    private IEnumerator Life(float offsetBottom)
    {
        var tweens = Host!.Tweens;
        var rest = new Vector2(0, -offsetBottom);
        var fadeIn = tweens.Float(0f, 1f, FadeInSeconds, a => canvasGroup.Alpha = a, Ease.InQuad).SetOwner(this).SetUnscaled();
        tweens.Vector(rest + new Vector2(0, RiseDistance), rest, FadeInSeconds, v => pnlContent.AnchoredPosition = v, Ease.OutCubic)
            .SetOwner(this).SetUnscaled();
        yield return fadeIn;
        yield return new WaitSecondsUnscaled(delay);
        // The toast destroys itself from the tween's completion, outside this routine's own step.
        tweens.Float(1f, 0f, FadeOutSeconds, a => canvasGroup.Alpha = a, Ease.InSine).SetOwner(this).SetUnscaled()
            .OnComplete(Destroy);
    }
}
