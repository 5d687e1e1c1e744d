/*
 * Checks the gallery scene as a whole: page switching through the sidebar, state kept between
 * visits, layout after a resize, the return from the game, and the credits. The scene tests open a
 * GalleryFixture, act on it by clicks, the wheel or ShowPage, and step the host so that the change
 * takes effect before they read the result. The manifest theory opens no scene and calls
 * CreditsSource.Load on a temporary folder of its own.
 */
using System.Numerics;
using EboPaint.Gallery;
using EboPaint.Gallery.Credits;
using EboPaint.Gallery.Widgets;
using EboPaint.Game;
using EboPaint.State.Popups;

namespace EboPaint.Tests.Gallery;

public sealed class GallerySceneTests
{
    [Fact]
    public void Opens_on_the_widgets_page_with_every_page_in_the_navigation()
    {
        using var gallery = GalleryFixture.Open();

        Assert.Equal(GalleryPageKind.Widgets, gallery.Scene.CurrentKind);
        Assert.IsType<WidgetsPage>(gallery.Scene.CurrentPage);
        // Enum.GetValues returns the kinds ordered by value, so this fails on a missing button and
        // also on buttons in another order.
        Assert.Equal(Enum.GetValues<GalleryPageKind>(), gallery.Scene.Sidebar.Buttons.Select(b => b.Page));
        Assert.True(gallery.Scene.Sidebar.ButtonFor(GalleryPageKind.Widgets).Selected);
    }

    [Theory]
    [InlineData(GalleryPageKind.Popups)]
    [InlineData(GalleryPageKind.Drawing)]
    [InlineData(GalleryPageKind.Authoring)]
    [InlineData(GalleryPageKind.Credits)]
    [InlineData(GalleryPageKind.Widgets)]
    public void Each_navigation_button_shows_its_page_and_hides_the_others(GalleryPageKind kind)
    {
        using var gallery = GalleryFixture.Open();
        // The gallery opens on Widgets. Without this detour the page before and after the click
        // would be the same object, which could not be both active and hidden as asserted below.
        if (kind == GalleryPageKind.Widgets) gallery.Scene.ShowPage(GalleryPageKind.Credits);
        var before = gallery.Scene.CurrentPage!;

        gallery.Click(gallery.Scene.Sidebar.ButtonFor(kind));
        gallery.Host.Step(2);

        var page = gallery.Scene.CurrentPage!;
        Assert.Equal(kind, gallery.Scene.CurrentKind);
        Assert.True(page.ActiveInHierarchy);
        Assert.False(before.ActiveInHierarchy);
        Assert.True(page.ScreenRect.Width > 600 && page.ScreenRect.Height > 400);
        // Single fails on no match as well as on two, so a button that stays selected after the
        // switch is caught here.
        Assert.Single(gallery.Scene.Sidebar.Buttons, b => b.Selected);
        Assert.True(gallery.Scene.Sidebar.ButtonFor(kind).Selected);
    }

    [Fact]
    public void Coming_back_from_the_game_behind_the_loading_popup_closes_the_popup()
    {
        using var gallery = GalleryFixture.Open();

        // The game leaves as its back button does: the popup covers the way out, then the gallery loads again.
        GlobalPopupController.ShowFullScreenPopup(SampleSVGTest.LoadingText, () => gallery.Host.Scenes.Load(GalleryScene.SceneName));
        // Compares instances, not types, because the scene that loads is a GalleryScene again. The
        // wait has a limit, so a load that never happens fails the test instead of hanging it.
        Assert.True(gallery.Host.StepUntil(() => gallery.Host.Scenes.Active != gallery.Scene, 5));
        gallery.Host.StepSeconds(1f);

        Assert.False(GlobalPopupController.keepInstance!.IsFullScreenPopupShown);
        Assert.IsType<GalleryScene>(gallery.Host.Scenes.Active);
    }

    [Fact]
    public void A_page_keeps_its_state_between_visits()
    {
        using var gallery = GalleryFixture.Open();
        var widgets = (WidgetsPage)gallery.Scene.CurrentPage!;
        gallery.Host.Wheel(-3, widgets.ScreenRect.Center);
        // Lets the wheel movement come to rest, so that the offset read next is a final value and
        // not one still changing.
        gallery.Host.StepSeconds(1);
        float scrolled = widgets.Scroll.Offset.Y;

        gallery.Scene.ShowPage(GalleryPageKind.Credits);
        gallery.Host.Step(2);
        gallery.Scene.ShowPage(GalleryPageKind.Widgets);
        gallery.Host.Step(2);

        // Guards the last comparison: had the wheel done nothing, 0 would equal 0 and prove no
        // state was kept.
        Assert.True(scrolled > 100, $"the wheel scrolled {scrolled}");
        Assert.Same(widgets, gallery.Scene.CurrentPage);
        Assert.Equal(scrolled, widgets.Scroll.Offset.Y, 1f);
    }

    [Fact]
    public void The_layout_follows_the_window_size()
    {
        using var gallery = GalleryFixture.Open();
        // Resizes after the scene is open, so the first layout at the old size has to be replaced
        // during the steps that follow.
        gallery.Host.HeadlessBackend.HeadlessGraphics.Resize(900, 1000);
        gallery.Host.Step(2);

        var sidebar = gallery.Scene.Sidebar.ScreenRect;
        var page = gallery.Scene.CurrentPage!.ScreenRect;
        Assert.Equal(0, sidebar.Y, 1f);
        Assert.Equal(1000, sidebar.Bottom, 1f);
        // The page starts where the sidebar ends, so the two share the 900 units of width without
        // gap or overlap.
        Assert.Equal(sidebar.Right, page.X, 1f);
        Assert.Equal(900, page.Right, 1f);
        Assert.Equal(1000, page.Bottom, 1f);
    }

    [Fact]
    public void The_credits_list_every_art_source_of_the_manifest_and_the_typeface()
    {
        using var gallery = GalleryFixture.Open();
        gallery.Click(gallery.Scene.Sidebar.ButtonFor(GalleryPageKind.Credits));
        gallery.Host.Step();

        var cards = ((CreditsPage)gallery.Scene.CurrentPage!).Panel.Cards.Select(c => c.Credit).ToList();

        // The three lists run in card order, so equal positions describe one card: Test Emoji is
        // CC-BY 4.0 with 2 artworks. The typeface comes last, and one artwork takes the singular
        // form.
        Assert.Equal(["Test Emoji", "Test Flags", "Nunito"], cards.Select(c => c.Name));
        Assert.Equal(["CC-BY 4.0", "MIT", "SIL Open Font License 1.1"], cards.Select(c => c.License));
        Assert.Equal(["2 artworks", "1 artwork", "Typeface"], cards.Select(c => c.What));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    public void Without_a_readable_manifest_the_credits_still_name_the_typeface(string? manifest)
    {
        string folder = Directory.CreateTempSubdirectory("ebo-credits-").FullName;
        try
        {
            // The null case writes no file and passes no folder at all; the other leaves a
            // manifest that is not valid JSON. Both must give just the typeface entry.
            if (manifest is not null) File.WriteAllText(Path.Combine(folder, "manifest.json"), manifest);
            Assert.Equal([CreditsSource.Typeface], CreditsSource.Load(null, manifest is null ? null : folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
