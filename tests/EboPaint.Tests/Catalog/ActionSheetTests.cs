/*
 * Checks the sheet of play choices: how far it rises, which rows it holds, and what a row or
 * Cancel reports to its owner. The Sheet helper puts a controller on a canvas of a given window
 * size with a recording listener. Building the rows also starts the rise, so the tests wait half a
 * second before they read positions.
 */
using System.Numerics;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Engine.UI;
using EboPaint.Tests.Widgets;

namespace EboPaint.Tests.Catalog;

public class ActionSheetTests
{
    private sealed class Listener : ActionSheetDelegate
    {
        public List<(int ItemID, int ItemIndex)> Chosen { get; } = new();
        public int Cancels { get; private set; }
        public void OnActionSheetItemSelected(int itemID, int itemIndex) => Chosen.Add((itemID, itemIndex));
        public void OnActionSheetCancel() => Cancels++;
    }

    private static (WidgetHost Ui, ActionSheetController Sheet, Listener Listener) Sheet(int width, int height)
    {
        var ui = new WidgetHost(width: width, height: height);
        var listener = new Listener();
        var sheet = ui.Canvas.AddChild(new ActionSheetController { actionSheetDelegate = listener, maxWidth = 10000 });
        ui.Step();
        return (ui, sheet, listener);
    }

    /// <summary>
    /// The height to width ratios are about 0.56, 1.33 and 2.17. The first two lie below 1.59 and
    /// get a bottom padding of 96, the third gets 128, and the 32 more show up again in the heights
    /// 746 and 778.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 96, 746)]
    [InlineData(1536, 2048, 96, 746)]
    [InlineData(1080, 2340, 128, 778)]
    public void The_sheet_rises_by_its_rows_and_paddings_with_a_smaller_bottom_below_a_height_ratio_of_1_59(int width, int height, int bottom, int shown)
    {
        var (ui, sheet, _) = Sheet(width, height);
        Assert.Equal(ActionSheetController.HIDDEN_Y, sheet.SheetY);
        sheet.CreateNewGameActionSheet();
        ui.Wait(0.5f);
        Assert.Equal(bottom, sheet.ACTION_SHEET_PADDING_BOTTOM);
        // The way travelled is 16 longer than the part shown, for example 762 for 746.
        Assert.Equal(shown + 16, sheet.moveDistance);
        Assert.Equal(shown, sheet.SheetY, 2);
        Assert.True(sheet.IsShown);
        Assert.Equal([3, 4, 101, 102], sheet.Rows.Select(r => r.itemID));
        Assert.Equal([0, 1, 2, 3], sheet.Rows.Select(r => r.itemIndex));
        Assert.Equal(["PLAY THIS ART", "REPLAY FROM START", "PLAY WITH PEOPLE", "PLAY WITH FRIENDS"], sheet.Rows.Select(r => r.lbTitle.Text));
        Assert.Equal(["(Normal Play)", "(Normal Play)", "(Everyone can join via multi players tab)", "(Enter Session ID To Join)"],
            sheet.Rows.Select(r => r.lbSubTitle.Text));
        // The shown part of the sheet reaches the window's bottom edge.
        Assert.Equal(height, sheet.sheet.ScreenRect.Top + shown * sheet.Scale * ui.Canvas.ScaleFactor, 1);
    }

    [Fact]
    public void The_play_rows_close_the_sheet_the_multiplayer_rows_leave_it_to_the_owner_and_building_again_replaces_the_rows()
    {
        var (ui, sheet, listener) = Sheet(1280, 720);
        sheet.CreateNewGameActionSheet();
        ui.Wait(0.5f);
        // Row 2 carries id 101, a multiplayer choice: the owner is told and the sheet stays up.
        // Row 1 with id 4 is a play choice and closes it.
        sheet.Rows[2].Click();
        Assert.Equal((101, 2), listener.Chosen[^1]);
        Assert.True(sheet.IsShown);
        sheet.Rows[1].Click();
        Assert.Equal((4, 1), listener.Chosen[^1]);
        Assert.False(sheet.IsShown);
        ui.Wait(0.5f);
        Assert.Equal(ActionSheetController.HIDDEN_Y, sheet.SheetY, 2);

        sheet.CreateNewGameActionSheet();
        ui.Wait(0.5f);
        // Four rows and not eight: a second build clears the first one's rows.
        Assert.Equal(4, sheet.Rows.Count);
    }

    [Fact]
    public void Cancel_does_nothing_before_the_sheet_was_first_built()
    {
        var (ui, sheet, listener) = Sheet(1280, 720);
        // The sheet has no rows yet, so the owner must hear nothing; after a build the same call
        // reports once and closes it.
        sheet.OnCancelClicked();
        Assert.Equal(0, listener.Cancels);
        sheet.CreateNewGameActionSheet();
        ui.Wait(0.5f);
        sheet.OnCancelClicked();
        Assert.Equal(1, listener.Cancels);
        Assert.False(sheet.IsShown);
    }
}
