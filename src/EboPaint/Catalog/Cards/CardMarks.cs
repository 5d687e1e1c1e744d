using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Catalog.Cards;

/// <summary>The small badges laid over a card's picture, in the theme's colours.</summary>
public static class CardMarks
{
    public const float Inset = 10f;

    /// <summary>Difficulty colours, indexed by <c>hardLevel</c>: Insane, Very Hard, Challenge, Fun, Easy.</summary>
    public static readonly IReadOnlyList<Color> HardColors =
    [
        Theme.Hex(0x8E5BD9), Theme.Hex(0xE4574C), Theme.Hex(0xFF9F43), Theme.Hex(0x4AA8FF), Theme.Success,
    ];

    /// <summary>A pill with a word on it, at a corner of the card.</summary>
    public static Image Pill(UINode card, string name, string text, Color fill, Color textColor, Vector2 corner, float width = 52)
    {
        var pill = Badge(card, name, fill, corner, new Vector2(width, 24));
        pill.CornerRadius = Theme.RadiusPill;
        pill.AddChild(new Label(text, Theme.FontSmall - 2, textColor, bold: true) { Name = "label" }).Fill();
        return pill;
    }

    /// <summary>A round badge with an icon, at a corner of the card.</summary>
    public static Image Round(UINode card, string name, IconKind icon, Color fill, Color iconColor, Vector2 corner, float size = 30)
    {
        var badge = Badge(card, name, fill, corner, new Vector2(size, size));
        badge.CornerRadius = Theme.RadiusPill;
        badge.AddChild(new Icon(icon, iconColor) { DetailColor = fill }).Fill(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        return badge;
    }

    /// <summary>A small shadowed badge anchored at <paramref name="corner"/> (0..1 on each axis) of the card, inset from its edges.</summary>
    public static Image Badge(UINode card, string name, Color fill, Vector2 corner, Vector2 size)
    {
        var badge = card.AddChild(new Image(name)
        {
            Color = fill,
            RaycastTarget = false,
            ShadowColor = Theme.ShadowColor.WithAlpha(0.25f),
            ShadowBlur = 6,
            ShadowOffset = new Vector2(0, 2),
        });
        var inset = new Vector2(corner.X < 0.5f ? Inset : -Inset, corner.Y < 0.5f ? Inset : -Inset);
        badge.Place(corner, inset, size);
        return badge;
    }
}
