/*
 * Holds the panel of save, share and menu buttons shown once a picture is finished. The
 * constructor creates the controls but gives the four buttons no position, so Arrange must run
 * before the panel is shown; it can run again whenever the window's width changes. The panel
 * starts hidden and deaf to input, and its owner activates it, fades it in and then enables
 * clicks.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>
/// The controls under a finished picture: a word of praise, save, save in high resolution, share and back to the
/// menu, in one row or, in a narrow window, two.
/// </summary>
public sealed class FinishedControls : AlphaGroup
{
    public const float PanelWidth = 760f;
    public const float PanelHeight = 204f;
    private const float ButtonWidth = 164f, Gap = 16f;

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
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(PanelWidth - 40, 40));
        btnSave720 = card.AddChild(PopupStyle.IconButton("btnSave720", IconKind.Download, Theme.Success, "Save", ButtonWidth));
        btnSave2048 = card.AddChild(PopupStyle.IconButton("btnSave2048", IconKind.Download, Theme.Accent, "Save HD", ButtonWidth));
        btnShare = card.AddChild(PopupStyle.IconButton("btnShare", IconKind.Share, Theme.Gold, "Share", ButtonWidth));
        btnMenu = card.AddChild(PopupStyle.PrimaryButton("btnMenu", "Menu", ButtonWidth));
        savedLine = card.AddChild(new Label("", Theme.FontSmall, Theme.TextMuted));
        // Placed from the bottom edge, so the line stays below the buttons when a second row makes
        // the panel taller.
        savedLine.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(PanelWidth - 40, 22));
        Alpha = 0f;
        Interactable = false;
        BlocksRaycasts = false;
        SetActive(false);
    }

    /// <summary>Lays the buttons out in one row when <paramref name="maxWidth"/> (canvas units) has room, else in two.</summary>
    public void Arrange(float maxWidth)
    {
        var buttons = new[] { btnSave720, btnSave2048, btnShare, btnMenu };
        // The threshold is the width of the full row: at 760 or more all four buttons share one
        // row, below that they form two rows of two.
        int perRow = maxWidth >= PanelWidth ? 4 : 2;
        int rows = buttons.Length / perRow;
        // Buttons, the gaps between them and 28 units of padding on each side: four per row give
        // 656 + 48 + 56 = 760, which equals PanelWidth, and two give 328 + 16 + 56 = 400. A change
        // to ButtonWidth or Gap therefore calls for a new PanelWidth.
        float width = perRow * ButtonWidth + (perRow - 1) * Gap + 2 * 28;
        SizeDelta = new Vector2(width, PanelHeight + (rows - 1) * (ButtonHeight + Gap));
        // Centre of the first column, measured from the panel's middle. For four columns it is
        // -352 + 82 = -270, and steps of 180 lead to -90, 90 and 270; for two columns the centres
        // are -90 and 90.
        float x0 = -(perRow * ButtonWidth + (perRow - 1) * Gap) / 2 + ButtonWidth / 2;
        for (int i = 0; i < buttons.Length; i++)
        {
            // With two per row, btnShare at index 2 goes to row 1, column 0.
            int row = i / perRow, column = i % perRow;
            buttons[i].Place(new Vector2(0.5f, 0), new Vector2(x0 + column * (ButtonWidth + Gap), 104 + row * (ButtonHeight + Gap)), buttons[i].SizeDelta);
        }
        title.SizeDelta = new Vector2(width - 40, 40);
        savedLine.SizeDelta = new Vector2(width - 40, 22);
    }

    private static float ButtonHeight => Theme.ButtonHeight;
}
