using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// The card of the full-screen waiting popup: a spinning progress ring over a short message. Its
/// rectangle hangs from the top edge of the layer by its bottom edge, so an anchored Y of
/// <see cref="RestY"/> parks it just above the screen and larger values lower it into view.
/// </summary>
public sealed class MessagePopup : Image
{
    /// <summary>Where the card waits between uses, above the top edge (layout y grows downwards).</summary>
    public const float RestY = -200f;

    public static readonly Vector2 CardSize = new(400, 250);

    public readonly Label lbMessage;
    public readonly ProgressSpinner imgProgress;

    public MessagePopup() : base("panelMessage")
    {
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusLarge;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlur;
        ShadowOffset = new Vector2(0, 10);
        AnchorMin = AnchorMax = new Vector2(0.5f, 0f);
        Pivot = new Vector2(0.5f, 1f);
        SizeDelta = CardSize;
        AnchoredPosition = new Vector2(0, RestY);

        imgProgress = AddChild(new ProgressSpinner());
        imgProgress.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(80, 80));
        imgProgress.Pivot = new Vector2(0.5f, 0f);

        lbMessage = AddChild(PopupStyle.Text("lbMessage", "", Theme.FontBody, Theme.TextStrong, bold: true));
        lbMessage.AnchorMin = new Vector2(0, 0);
        lbMessage.AnchorMax = new Vector2(1, 1);
        lbMessage.Pivot = new Vector2(0.5f, 0.5f);
        lbMessage.SizeDelta = new Vector2(-56, -150);
        lbMessage.AnchoredPosition = new Vector2(0, 56);
    }

    /// <summary>The card's height in layout units.</summary>
    public float MessageHeight => Size.Y;
}
