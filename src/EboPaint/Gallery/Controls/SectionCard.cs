using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Controls;

/// <summary>
/// A white rounded card with a soft shadow, a bold title, a muted one-line description and a body
/// area below them. The card's height is the header plus <see cref="BodyHeight"/>.
/// </summary>
public class SectionCard : Image
{
    public const float HeaderHeight = 78f;

    private float _bodyHeight;

    public SectionCard(string title, string description, float bodyHeight) : base(title)
    {
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusLarge;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlur;
        ShadowOffset = new Vector2(0, 8);
        RaycastTarget = false;

        var titleLabel = AddChild(new Label(title, 26f, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        titleLabel.AnchorMin = Vector2.Zero;
        titleLabel.AnchorMax = new Vector2(1, 0);
        titleLabel.Pivot = Vector2.Zero;
        titleLabel.SizeDelta = new Vector2(-2 * Theme.Padding, 34);
        titleLabel.AnchoredPosition = new Vector2(Theme.Padding, 20);

        var descriptionLabel = AddChild(new Label(description, Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        descriptionLabel.AnchorMin = Vector2.Zero;
        descriptionLabel.AnchorMax = new Vector2(1, 0);
        descriptionLabel.Pivot = Vector2.Zero;
        descriptionLabel.SizeDelta = new Vector2(-2 * Theme.Padding, 24);
        descriptionLabel.AnchoredPosition = new Vector2(Theme.Padding, 52);

        Body = AddChild(new UINode("Body"));
        BodyHeight = bodyHeight;
    }

    /// <summary>Where the section's widgets go: inset by the card's padding, below the header.</summary>
    public UINode Body { get; }

    public float BodyHeight
    {
        get => _bodyHeight;
        set
        {
            _bodyHeight = value;
            Body.AnchorMin = Vector2.Zero;
            Body.AnchorMax = new Vector2(1, 0);
            Body.Pivot = Vector2.Zero;
            Body.SizeDelta = new Vector2(-2 * Theme.Padding, value);
            Body.AnchoredPosition = new Vector2(Theme.Padding, HeaderHeight + 8);
            SizeDelta = new Vector2(SizeDelta.X, HeaderHeight + 8 + value + Theme.Padding);
        }
    }
}
