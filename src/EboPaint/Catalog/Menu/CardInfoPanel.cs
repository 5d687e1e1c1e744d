/*
 * Builds a fixed-size panel once in the constructor and refills it through Show for each artwork.
 * The constructor places every element at fixed coordinates from the top-left corner, using Stat
 * for the two number tiles and Action for the two buttons. Show only changes texts, colours and
 * visibility, and keeps no reference to the artwork, so it must be called again when the data
 * changes. The panel attaches no click handlers; its owner does that through the public buttons.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// The panel beside a lifted card: the artwork's title, its difficulty in its colour, its pieces and colours, and
/// two small actions: look the title up on the web, and delete the artwork's downloaded files.
/// </summary>
public sealed class CardInfoPanel : Image
{
    public const float PanelWidth = 340f;
    public const float PanelHeight = 300f;
    public const string PiecesCaption = "pieces";
    public const string ColorsCaption = "colours";
    public const string SearchText = "Search";
    public const string DeleteText = "Delete files";

    /// <summary>The difficulty names, by <c>hardLevel</c>.</summary>
    public static readonly IReadOnlyList<string> HardNames = ["Insane", "Very Hard", "Challenge", "Fun", "Easy"];

    private readonly Image _hardDot;

    public CardInfoPanel() : base("pnlCardInfo")
    {
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusLarge;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlur;
        ShadowOffset = new Vector2(0, 10);
        SizeDelta = new Vector2(PanelWidth, PanelHeight);

        lbArticleTitle = AddChild(new Label("", Theme.FontHeading - 2, Theme.TextStrong, bold: true)
        {
            Name = "lbArticleTitle",
            HorizontalAlignment = HorizontalAlignment.Left,
            Wrap = true,
            LineSpacing = 1.05f,
        });
        // The width leaves a margin of 28 on both sides: 340 - 56 = 284.
        lbArticleTitle.Place(Vector2.Zero, new Vector2(28, 24), new Vector2(PanelWidth - 56, 70));
        // With a zero pivot the position given to Place is the element's top-left corner, which
        // the coordinates here rely on.
        lbArticleTitle.Pivot = Vector2.Zero;

        _hardDot = AddChild(new Image("hardDot") { CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        // The dot's middle, 104 + 7, matches that of the label beside it, 98 + 13, so changing one
        // height or position means adjusting the other.
        _hardDot.Place(Vector2.Zero, new Vector2(28, 104), new Vector2(14, 14));
        _hardDot.Pivot = Vector2.Zero;
        lbHardTitle = AddChild(new Label("", Theme.FontCaption + 1, Theme.TextStrong, bold: true) { Name = "lbHardTitle", HorizontalAlignment = HorizontalAlignment.Left });
        lbHardTitle.Place(Vector2.Zero, new Vector2(50, 98), new Vector2(PanelWidth - 80, 26));
        lbHardTitle.Pivot = Vector2.Zero;

        // Two columns of width 136 start at 28 and 28 + 148 = 176, which leaves a gap of 12 and a
        // right margin of 28. The buttons below use the same columns.
        lbTotalPieces = Stat("pieces", PiecesCaption, 28);
        lbTotalColors = Stat("colours", ColorsCaption, 28 + 148);

        btnSearch = Action("btnSearch", IconKind.Search, SearchText, 28);
        btnDelete = Action("btnDelete", IconKind.Trash, DeleteText, 28 + 148);
    }

    public readonly Label lbArticleTitle;
    public readonly Label lbHardTitle;
    public readonly Label lbTotalPieces;
    public readonly Label lbTotalColors;
    public readonly Button btnSearch;
    public readonly Button btnDelete;

    /// <summary>Shows the artwork's facts, the difficulty in <paramref name="hardColors"/>' colour when it has one.</summary>
    public void Show(GameData game, IReadOnlyList<Color> hardColors)
    {
        lbArticleTitle.Text = game.title ?? "";
        // Hiding an empty title does not move the rows below, since their positions are fixed.
        lbArticleTitle.SetActive(!string.IsNullOrEmpty(game.title));
        // A level outside 0 to 4 has no name, so the text is emptied and the dot hidden.
        bool known = game.hardLevel >= 0 && game.hardLevel < HardNames.Count;
        lbHardTitle.Text = known ? HardNames[game.hardLevel] : "";
        // Checked against the colour list separately, because its length may differ from that of
        // the names: with three colours, level 4 still reads "Easy" but in the strong text colour.
        var color = game.hardLevel >= 0 && game.hardLevel < hardColors.Count ? hardColors[game.hardLevel] : Theme.TextStrong;
        lbHardTitle.Color = color;
        _hardDot.Color = color;
        _hardDot.SetActive(known);
        // The invariant culture groups digits the same way on every system: 1234 shows as "1,234".
        lbTotalPieces.Text = game.totalPieces.ToString("N0", CultureInfo.InvariantCulture);
        lbTotalColors.Text = game.totalColors.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns the number's label for Show to fill; the caption stays as built.
    /// </summary>
    private Label Stat(string name, string caption, float x)
    {
        var tile = AddChild(new Image($"{name}Tile") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        tile.Place(Vector2.Zero, new Vector2(x, 138), new Vector2(136, 76));
        tile.Pivot = Vector2.Zero;
        var value = tile.AddChild(new Label("", Theme.FontHeading, Theme.TextStrong, bold: true) { Name = $"lbTotal{name}" });
        value.Fill(0, 6, 0, 30);
        var label = tile.AddChild(new Label(caption, Theme.FontSmall, Theme.TextMuted));
        label.Fill(0, 44, 0, 8);
        return value;
    }

    private Button Action(string name, IconKind icon, string text, float x)
    {
        var button = AddChild(new Button(name) { Color = Theme.Secondary, PressedColor = Theme.SecondaryPressed, CornerRadius = Theme.RadiusPill });
        button.Place(Vector2.Zero, new Vector2(x, 232), new Vector2(136, 44));
        button.Pivot = Vector2.Zero;
        var glyph = button.AddChild(new Icon(icon, Theme.Text) { DetailColor = Theme.Secondary });
        glyph.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(22, 22));
        glyph.Pivot = new Vector2(0, 0.5f);
        var label = button.AddChild(new Label(text, Theme.FontSmall, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        // Starts the text at 42, clear of the icon, which spans 14 to 36.
        label.Fill(42, 0, 8, 0);
        return button;
    }
}
