using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>The controls under a finished picture: a word of praise, save, save in high resolution, share and back to the menu.</summary>
public sealed class FinishedControls : AlphaGroup
{
    public const float PanelWidth = 760f;
    public const float PanelHeight = 176f;

    public readonly Label title, savedLine;
    public readonly Button btnSave720, btnSave2048, btnShare, btnMenu;

    public FinishedControls() : base("pnlFinishedControls")
    {
        Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        Pivot = new Vector2(0.5f, 0);
        var card = AddChild(new Image("card")
        {
            Color = Theme.Panel,
            CornerRadius = Theme.RadiusLarge,
            ShadowColor = Theme.ShadowColor,
            ShadowBlur = Theme.ShadowBlur,
            ShadowOffset = new Vector2(0, 8),
            RaycastTarget = true,
        });
        card.Fill();
        title = card.AddChild(new Label("Well done!", Theme.FontHeading, Theme.TextStrong, bold: true));
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(PanelWidth - 40, 40));
        float w = 164f, gap = 16f, x0 = -(w * 4 + gap * 3) / 2 + w / 2;
        btnSave720 = Add(card, PopupStyle.IconButton("btnSave720", IconKind.Download, Theme.Success, "Save", w), x0);
        btnSave2048 = Add(card, PopupStyle.IconButton("btnSave2048", IconKind.Download, Theme.Accent, "Save HD", w), x0 + (w + gap));
        btnShare = Add(card, PopupStyle.IconButton("btnShare", IconKind.Share, Theme.Gold, "Share", w), x0 + 2 * (w + gap));
        btnMenu = Add(card, PopupStyle.PrimaryButton("btnMenu", "Menu", w), x0 + 3 * (w + gap));
        savedLine = card.AddChild(new Label("", Theme.FontSmall, Theme.TextMuted));
        savedLine.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(PanelWidth - 40, 22));
        Alpha = 0f;
        Interactable = false;
        BlocksRaycasts = false;
        SetActive(false);
    }

    private static Button Add(UINode card, Button button, float x)
    {
        card.AddChild(button);
        button.Place(new Vector2(0.5f, 0), new Vector2(x, 104), button.SizeDelta);
        return button;
    }
}
