/*
 * Turns touch zone and card strip callbacks into changes of one tile picture, and logs them in the
 * feed. The selected number lives in the picture; picking a card, holding a tile, switching or
 * removing all go through Select, which sets it and then updates the highlight of the cards
 * already made. The strip's entries are the list of numbers still available, so a number is looked
 * up there before its card is used. The strip is filled from Update once layout has given it a
 * width, not in the constructor.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;
using EboPaint.Widgets;

namespace EboPaint.Gallery.Gestures;

/// <summary>
/// The touch zone and the card strip wired up as the game scene wires them, over a small tile picture: drag pans,
/// a pinch or the wheel zooms about its centre, a tap fills a tile of the selected number, a hold picks the
/// number under it, and the strip below works as the palette, with buttons for its removals and switches. The
/// latest gestures are listed beside the picture.
/// </summary>
public sealed class GesturePlayground : SectionCard, TouchZoneDelegate, HScrollViewDelegate, ItemClickedDelegate
{
    /// <summary>
    /// Also fits the button grid beside the strip: two rows of 48 plus a gap of 16 make 112.
    /// </summary>
    public const float StripHeight = 112f;
    private const float MaxSideColumn = 260f;
    private const float MinSideColumn = 200f;
    private const float Gap = 16f;
    private const float ButtonHeight = 48f;
    private const float ResetHeight = 40f;

    private readonly UINode _area;
    private readonly Image _tray;
    private readonly UINode _buttons;
    private readonly Button _reset;
    private readonly Label _readout;
    /// <summary>
    /// Last reported drag position, so each step pans by its own movement only; _dragStart stays
    /// put for the total shown in the feed.
    /// </summary>
    private Vector2 _lastDrag;
    private Vector2 _dragStart;
    private int _dragSteps;
    private int _cardsMade;
    /// <summary>
    /// Set once the strip has received its first list, so Update does not refill it and bring back
    /// removed cards.
    /// </summary>
    private bool _prepared;

    public GesturePlayground()
        : base("Touch zone and card strip", "Drag to pan, pinch or turn the wheel to zoom, tap a marked tile to fill it, hold a tile to pick its number.", 400)
    {
        _area = Body.AddChild(new UINode("Drawing area"));
        Picture = _area.AddChild(new TilePicture());
        Picture.Fill();
        Zone = _area.AddChild(new TouchZoneController("Touch zone"));
        Zone.Fill();
        Zone.SetTouchZoneDelegate(this);

        // Keeps 92 units (40 + 52) free of gesture lines for the Reset button and the readout,
        // both children of the feed.
        Feed = Body.AddChild(new GestureFeed { ReservedBottom = ResetHeight + 52 });
        Feed.AnchorMin = new Vector2(1, 0);
        Feed.AnchorMax = new Vector2(1, 1);
        Feed.Pivot = new Vector2(1, 0);
        _readout = Feed.AddChild(new Label("", Theme.FontSmall, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        _reset = Feed.AddChild(GalleryButton.Create("Reset", ButtonLook.Secondary, MaxSideColumn, ResetHeight));
        _reset.OnClick.AddListener(Reset);

        _tray = Body.AddChild(new Image("Strip tray") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        _tray.AnchorMin = new Vector2(0, 1);
        _tray.AnchorMax = new Vector2(1, 1);
        _tray.Pivot = new Vector2(0, 1);
        Strip = _tray.AddChild(new HScrollViewController("Palette strip")
        {
            paddingLeft = 12,
            paddingRight = 12,
            itemSpacing = 12,
            itemHeight = 88,
            extendViewPort = 96,
            hscrollViewDelegate = this,
        });
        Strip.Fill();

        _buttons = Body.AddChild(new UINode("Strip buttons"));
        AddStripButtons();
    }

    public TilePicture Picture { get; }
    public TouchZoneController Zone { get; }
    public GestureFeed Feed { get; }
    public HScrollViewController Strip { get; }

    /// <summary>The number whose card is selected (the picture's marked tiles).</summary>
    public int SelectedNumber => Picture.SelectedNumber;

    // Touch zone ------------------------------------------------------------------------------------------

    public void OnStartZoom(Vector3 zoomPosition) => ReportZoom();

    public void OnZoomChanged(Vector3 zoomCenter, float deltaScale)
    {
        // Scales by the zone's own pinch ratio and leaves deltaScale unused; the z of the centre
        // is dropped because the picture is flat.
        Picture.ZoomBy(Zone.PinchRatio, new Vector2(zoomCenter.X, zoomCenter.Y));
        ReportZoom();
    }

    public void OnStartDrag(Vector3 position)
    {
        _lastDrag = _dragStart = new Vector2(position.X, position.Y);
        _dragSteps = 0;
        Feed.Add("drag", $"Drag from {Point(_dragStart)}");
    }

    public void OnDrag(Vector3 position)
    {
        var at = new Vector2(position.X, position.Y);
        // Pans by the step since the last callback. From x 100 to 110 to 125 the picture moves 10,
        // then 15, while the feed reports 25 in 2 steps.
        Picture.PanBy(at - _lastDrag);
        _lastDrag = at;
        _dragSteps++;
        Feed.Update("drag", $"Drag by {Point(at - _dragStart)} in {_dragSteps} steps");
    }

    /// <summary>
    /// Nothing to finish: every step has already moved the picture and rewritten the feed line.
    /// </summary>
    public void OnEndDrag(Vector3 position) { }

    public void OnClicked(Vector3 position)
    {
        var at = new Vector2(position.X, position.Y);
        if (Picture.TileAt(at) is not { } tile)
        {
            Feed.Add("tap", $"Tap at {Point(at)}, off the picture");
            return;
        }
        int number = Picture.NumberAt(tile);
        // The number is checked before the fill state, so a filled tile of another number is
        // reported as a mismatch. Only an unfilled tile of the selected number gets filled.
        if (number != SelectedNumber) Feed.Add("tap", $"Tap on a {number}; {SelectedNumber} is selected");
        else if (Picture.IsFilled(tile)) Feed.Add("tap", $"Tap on a {number}, already filled");
        else
        {
            Picture.Fill(tile);
            Feed.Add("tap", $"Tap filled a {number}");
        }
    }

    public void OnHold(Vector3 position)
    {
        var at = new Vector2(position.X, position.Y);
        Picture.Pulse(at);
        if (Picture.TileAt(at) is not { } tile)
        {
            Feed.Add("hold", $"Hold at {Point(at)}, off the picture");
            return;
        }
        int number = Picture.NumberAt(tile);
        int index = IndexOfNumber(number);
        // The number's card may have been removed; the selection then stays as it was.
        if (index < 0)
        {
            Feed.Add("hold", $"Hold on a {number}: no card left");
            return;
        }
        Strip.ImmediatlySwitchItemAtIndex(index);
        Select(number);
        Feed.Add("hold", $"Hold picked number {number}");
    }

    // Card strip ------------------------------------------------------------------------------------------

    public IHScrollCard CreateCell(UINode parent, HScrollItemPosition itemPosition)
    {
        // Unboxes the int supplied by the list given to PrepareListGameData, so that list must
        // hold ints.
        int number = (int)itemPosition.gameData!;
        var card = parent.AddChild(new StripCard(number, TilePicture.ColorOf(number)));
        itemPosition.Place(card);
        card.BindUI(this);
        // Select reaches only cards that exist, so a card made later takes its highlight from the
        // current selection here.
        card.SetSelected(number == SelectedNumber);
        _cardsMade++;
        return card;
    }

    public Size GetCellPreferedSize(object dataItem) => new(76, 88);

    /// <summary>
    /// The selection goes by the card itself; the index is passed along but OnItemSelected does not
    /// use it.
    /// </summary>
    public void OnItemClicked(IHScrollCard card) => OnItemSelected(IndexOf(card), card.GetCardObject());

    public void OnItemSelected(int itemIndex, UINode cardObject)
    {
        if (cardObject is StripCard card) Select(card.Number);
    }

    public void OnScroll(float delta) { }

    protected override void Update()
    {
        // Waits until layout has given the strip a width, then fills it once with the numbers from
        // 1 up.
        if (!_prepared && Strip.Size.X > 0)
        {
            _prepared = true;
            Strip.PrepareListGameData(Enumerable.Range(1, TilePicture.NumberCount).ToList());
        }
        int alive = 0, shown = 0;
        foreach (var entry in Strip.itemPositions)
        {
            // Entries whose card has not been made count towards the total only, not towards made
            // or shown.
            if (entry.cell is null) continue;
            alive++;
            if (entry.cell.IsActive()) shown++;
        }
        _readout.Text = $"{Strip.GetCardCount()} cards: {alive} made, {shown} shown";
    }

    /// <summary>The side column (gestures and the strip's buttons) takes up to 260 units, less in a narrow window.</summary>
    protected override void OnLayout()
    {
        // A body 800 wide gives 240; 600 would give 180 and is raised to 200; 1000 would give 300
        // and is cut to 260.
        float side = Math.Clamp(Body.Width * 0.3f, MinSideColumn, MaxSideColumn);
        _area.Fill(0, 0, side + Gap, StripHeight + Gap);
        Feed.SizeDelta = new Vector2(side, -(StripHeight + Gap));
        _readout.Place(new Vector2(0, 1), new Vector2(18, -(ResetHeight + 26)), new Vector2(side - 36, 22));
        _reset.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(side - 28, ResetHeight));
        _tray.SizeDelta = new Vector2(-(side + Gap), StripHeight);
        _buttons.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(side, StripHeight));
        // Two buttons per row: a side of 240 gives widths of 112, and button 3 lands at x 128, y
        // 64.
        float width = (side - Gap) / 2;
        for (int i = 0; i < _buttons.Children.Count; i++)
            ((UINode)_buttons.Children[i]).Place(Vector2.Zero, new Vector2(i % 2 * (width + Gap), i / 2 * (ButtonHeight + Gap)), new Vector2(width, ButtonHeight));
    }

    private void AddStripButtons()
    {
        // The lambdas read the strip when clicked, so Last follows the current card count.
        var actions = new (string Text, ButtonLook Look, Action Act)[]
        {
            ("Remove", ButtonLook.Primary, () => RemoveSelected(animated: true)),
            ("At once", ButtonLook.Secondary, () => RemoveSelected(animated: false)),
            ("First", ButtonLook.Secondary, () => SwitchTo(0)),
            ("Last", ButtonLook.Secondary, () => SwitchTo(Strip.GetCardCount() - 1)),
        };
        foreach (var (text, look, act) in actions)
            _buttons.AddChild(GalleryButton.Create(text, look, MaxSideColumn / 2, ButtonHeight)).OnClick.AddListener(act);
    }

    private void RemoveSelected(bool animated)
    {
        int index = IndexOfNumber(SelectedNumber);
        if (index < 0)
        {
            Feed.Add("strip", "Pick a card to remove first");
            return;
        }
        // Logged before the removal because SelectEntry changes SelectedNumber.
        Feed.Add("strip", $"Removed card {SelectedNumber}{(animated ? "" : " at once")}");
        if (animated)
        {
            Strip.RemoveCardAtIndex(index);
            StartRoutine(AsyncSelectAfterRemoval(index));
        }
        else
        {
            Strip.ImmediatlyRemoveCardAtIndex(index);
            SelectEntry(index);
        }
    }

    private IEnumerator AsyncSelectAfterRemoval(int index)
    {
        // Waits slightly longer than the removal animation, so the entry is looked up after it has
        // run.
        yield return new WaitSeconds(HScrollViewController.RemoveSeconds + 0.05f);
        SelectEntry(index);
    }

    /// <summary>Selects what now stands at <paramref name="index"/> (or the last card), as the game moves on to the next number.</summary>
    private void SelectEntry(int index)
    {
        int count = Strip.GetCardCount();
        if (count == 0)
        {
            Select(0);
            return;
        }
        // The removed card's index now belongs to its follower: taking 3 out of 1 to 5 selects 4
        // at index 2. Taking out 5 leaves index 4 past the end, so the last card, 4, is chosen.
        // With no cards left, 0 is selected, which no card carries.
        var entry = Strip.itemPositions[Math.Min(index, count - 1)];
        Select((int)entry.gameData!);
    }

    private void SwitchTo(int index)
    {
        // An empty strip makes Last pass -1, which is ignored here.
        if (index < 0 || index >= Strip.GetCardCount()) return;
        Strip.ImmediatlySwitchItemAtIndex(index);
        Select((int)Strip.itemPositions[index].gameData!);
        Feed.Add("strip", $"Switched to card {SelectedNumber}");
    }

    private void Select(int number)
    {
        Picture.SelectedNumber = number;
        foreach (var entry in Strip.itemPositions)
            if (entry.cell is StripCard card) card.SetSelected(card.Number == number);
    }

    private void Reset()
    {
        Picture.Reset();
        // Brings back removed cards. Selecting 1 comes afterwards, so the rebuilt entries are the
        // ones highlighted.
        Strip.PrepareListGameData(Enumerable.Range(1, TilePicture.NumberCount).ToList());
        Select(1);
        Feed.Add("strip", "Reset the picture and the strip");
    }

    private void ReportZoom() =>
        Feed.Update("zoom", $"Zoom \u00D7{Picture.ZoomOfFit.ToString("0.00", CultureInfo.InvariantCulture)} by {(Zone.IsEmulatedPinch ? "wheel" : "pinch")}");

    /// <summary>
    /// Returns -1 when the number has no entry. A search is needed because removals shift
    /// positions: without card 2, number 3 stands at index 1.
    /// </summary>
    private int IndexOfNumber(int number) => Strip.itemPositions.FindIndex(e => e.gameData is int n && n == number);

    private int IndexOf(IHScrollCard card) => Strip.itemPositions.FindIndex(e => ReferenceEquals(e.cell, card));

    private static string Point(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0}, {v.Y:0}");
}
