/*
 * Drives the gesture playground through the gallery's Gestures page with simulated taps, holds and
 * wheel turns. Open starts the gallery, switches to the page and hands back both the fixture and
 * the playground. TileOf finds a screen point for a numbered tile, which the tests then tap or
 * hold. The results are read from the picture, the card strip and the feed of recognised gestures.
 */
using System.Numerics;
using EboPaint.Gallery;
using EboPaint.Gallery.Gestures;

namespace EboPaint.Tests.Gallery;

public sealed class GesturesPageTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a
    /// discard-named using. Width and height are the window size at opening.
    /// </summary>
    private static (GalleryFixture Gallery, GesturePlayground Playground) Open(int width = 1280, int height = 720)
    {
        var gallery = GalleryFixture.Open(width, height);
        gallery.Click(gallery.Scene.Sidebar.ButtonFor(GalleryPageKind.Gestures));
        gallery.Host.Step(2);
        return (gallery, ((GesturesPage)gallery.Scene.CurrentPage!).Playground);
    }

    /// <summary>The middle of the first tile of <paramref name="number"/> on screen now.</summary>
    private static Vector2 TileOf(GesturePlayground playground, int number)
    {
        // Scans rows from the top, left to right, in steps of 2, so the first hit lies close to
        // the tile's upper left edge. Moving 6 further right and down takes the point away from
        // that edge. The picture is read anew on each call, so don't keep a point across a zoom.
        var rect = playground.Picture.ScreenRect;
        for (float y = rect.Y + 2; y < rect.Bottom; y += 2)
            for (float x = rect.X + 2; x < rect.Right; x += 2)
                if (playground.Picture.TileAt(new Vector2(x, y)) is { } tile && playground.Picture.NumberAt(tile) == number)
                    return new Vector2(x + 6, y + 6);
        // Stops the test here, as a tap on a made-up point would fail later with a misleading
        // result.
        throw new InvalidOperationException($"no tile of {number} on screen");
    }

    [Fact]
    public void A_tap_fills_a_tile_of_the_selected_number_and_a_hold_picks_another_number_on_the_strip()
    {
        var (gallery, playground) = Open();
        using var _ = gallery;
        // Number 1 is selected at the start, so the tap on a 1 fills its tile and the tap on a 2
        // fills nothing, leaving a count of one.
        gallery.Host.Click(TileOf(playground, 1));
        gallery.Host.Click(TileOf(playground, 2));
        Assert.Equal(1, playground.Picture.FilledCount);

        gallery.Host.Press(TileOf(playground, 9));
        // Time has to pass between press and release for the gesture to count as a hold; a quick
        // release would be a tap.
        gallery.Host.StepSeconds(0.6f);
        gallery.Host.Release(TileOf(playground, 9));
        Assert.Equal(9, playground.SelectedNumber);
        // Card indexes start at 0 while numbers start at 1, so number 9 sits at index 8 as long as
        // no card has been removed.
        Assert.True(((StripCard)playground.Strip.GetCardAtIndex(8)!).Selected);
        // The feed lists the newest entry first, so the expected texts run backwards through the
        // test.
        Assert.Equal(new[] { "Hold picked number 9", "Tap on a 2; 1 is selected", "Tap filled a 1" }, playground.Feed.Texts.Take(3));
    }

    [Fact]
    public void The_wheel_zooms_the_picture_about_the_cursor_but_over_the_strip_only_scrolls_the_strip()
    {
        var (gallery, playground) = Open();
        using var _ = gallery;
        // A point off the centre matters: zooming about the picture's middle would shift what lies
        // under this cursor, and the tile comparison would notice.
        var cursor = playground.Picture.ScreenRect.Center + new Vector2(60, -30);
        var tile = playground.Picture.TileAt(cursor);
        gallery.Host.Wheel(2, cursor);
        gallery.Host.Step(5);
        // Two wheel steps give 1.21, which is 1.1 × 1.1. The last argument is the number of
        // decimals compared.
        Assert.Equal(1.21f, playground.Picture.ZoomOfFit, 2);
        Assert.Equal(tile, playground.Picture.TileAt(cursor));

        gallery.Host.Wheel(-3, playground.Strip.ScreenRect.Center);
        gallery.Host.StepSeconds(1f);
        Assert.Equal(1.21f, playground.Picture.ZoomOfFit, 2);
        // ContentX falls below zero as the strip moves on to later cards, so a large enough scroll
        // is a value under -200.
        Assert.True(playground.Strip.ContentX < -200, $"strip at {playground.Strip.ContentX}");
    }

    [Fact]
    public void Removing_the_selected_card_moves_the_selection_on_to_the_next()
    {
        var (gallery, playground) = Open();
        using var _ = gallery;
        var remove = playground.FindChild("Remove") as Engine.UI.Button;
        gallery.Click(remove!);
        gallery.Host.StepSeconds(0.5f);

        // With card 1 removed, number 2 moves up to index 0. It must be both the selected number
        // and the card drawn as selected.
        Assert.Equal(TilePicture.NumberCount - 1, playground.Strip.GetCardCount());
        Assert.Equal(2, playground.SelectedNumber);
        Assert.True(((StripCard)playground.Strip.GetCardAtIndex(0)!).Selected);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(900, 700)]
    public void The_card_fills_the_page_at_any_window_size_with_the_picture_above_the_strip(int width, int height)
    {
        var (gallery, playground) = Open(width, height);
        using var _ = gallery;
        var page = gallery.Scene.CurrentPage!.ScreenRect;
        var card = playground.ScreenRect;
        // The card may stop up to 60 units above the page's lower edge but must not pass it.
        Assert.InRange(card.Bottom, page.Bottom - 60, page.Bottom);
        Assert.True(playground.Picture.ScreenRect.Bottom < playground.Strip.ScreenRect.Y);
        Assert.True(playground.Strip.ScreenRect.Right < ((Engine.UI.UINode)playground.FindChild("Strip buttons")!).ScreenRect.X);
        // Index 4 is the fifth card, so at least that far into the strip must be visible even in
        // the narrowest window.
        Assert.True(playground.Strip.GetCardCount() > 0 && playground.Strip.lastVisibleIndex >= 4);
    }
}
