/*
 * Checks the rewarded break from preparation to its result. The first four tests start a
 * ServicesFixture, step its headless host until a showcase of thumbnails is ready, and open the
 * break with ShowRewardAd, whose callback gets true after a full watch and false otherwise. The
 * host must be started and stepped first, because availability changes only as its frames run. The
 * last two tests bypass the ad service and ask a ShowcaseSource directly which pictures it picks
 * and how it colours them.
 */
using EboPaint.Services.Ads;

namespace EboPaint.Tests.Services;

public class RewardedVideoTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 1, true)]
    [InlineData(8, 0, true)]
    public void A_break_is_available_only_with_enough_pictures_at_hand(int pictures, int corrupt, bool available)
    {
        using var f = new ServicesFixture(consent: "not_required", thumbnails: 0);
        // Pictures added after the bridge was built still count, because the fixture's showcase
        // source reads the Candidates list through a lambda. Only readable files matter: 2 good
        // and 3 corrupt make five candidates but no break, while 3 good and 1 corrupt are enough.
        f.Candidates.AddRange(Thumbnails.Write(Path.Combine(f.Folder, "more"), pictures, corrupt));
        var changes = new List<bool>();
        f.Bridge.Services.Ads.RewardedVideoAvailabilityChanged += changes.Add;
        Assert.False(f.Bridge.Services.Ads.RewardAvailable());

        f.Start();
        Assert.True(f.Host.StepUntil(() => changes.Count > 0, 10));

        // Exactly one change is announced, even when the answer is false.
        Assert.Equal([available], changes);
        Assert.Equal(available, f.Bridge.Services.Ads.RewardAvailable());
        bool? result = null;
        f.Bridge.Services.Ads.ShowRewardAd(ok => result = ok);
        // A refused request calls back with false before ShowRewardAd returns; an accepted one
        // leaves the result null while the break is open.
        Assert.Equal(available ? null : false, result);
        Assert.Equal(available, f.Bridge.Services.Ads.Showing is not null);
        if (available) Assert.Equal(Math.Min(pictures, Showcase.MaxItems), f.Bridge.Services.Ads.Showing!.Tiles.Count);
    }

    [Fact]
    public void Without_pictures_it_tries_again_and_offers_a_break_once_they_are_there()
    {
        using var f = new ServicesFixture(consent: "not_required", thumbnails: 0);
        f.Start();
        f.Host.StepSeconds(1f);
        Assert.False(f.Bridge.Services.Ads.RewardAvailable());

        f.Candidates.AddRange(Thumbnails.Write(Path.Combine(f.Folder, "later"), 3));
        // The first attempt found nothing, so the new files are noticed only once the retry delay
        // has passed; coarse half-second frames keep that wait short.
        f.Host.StepSeconds(AdManager.RetrySeconds, dt: 0.5f);
        Assert.True(f.Host.StepUntil(f.Bridge.Services.Ads.RewardAvailable, 10));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(0.2f)]
    public void The_countdown_and_the_colouring_follow_the_time_watched_at_any_frame_rate(float dt)
    {
        using var f = new ServicesFixture(consent: "not_required", thumbnails: 6);
        f.Start();
        Assert.True(f.Host.StepUntil(f.Bridge.Services.Ads.RewardAvailable, 10));
        bool? watched = null;
        f.Bridge.Services.Ads.ShowRewardAd(ok => watched = ok);
        var shown = f.Bridge.Services.Ads.Showing!;

        f.Host.StepSeconds(6f, dt);
        // The break lasts 15 seconds, so 6 watched leave 9. The last frame may overshoot by up to
        // one dt, and 0.02 absorbs float rounding.
        Assert.InRange(shown.SecondsLeft, 9f - dt - 0.02f, 9f + 0.02f);
        Assert.Equal(1f, shown.Tiles[0].Reveal);
        // Tiles are coloured one after another: at 6 seconds the first is done, the third is
        // partly painted and the sixth is untouched.
        Assert.InRange(shown.Tiles[2].Reveal, 0.7f, 0.85f);
        Assert.Equal(0f, shown.Tiles[5].Reveal);
        Assert.Null(watched);

        // 6 + 9.2 seconds passes the 15-second end.
        f.Host.StepSeconds(9.2f, 0.5f);
        Assert.True(watched);
        Assert.True(shown.IsDestroyed);
    }

    [Fact]
    public void Esc_ends_the_break_early_as_a_failure()
    {
        using var f = new ServicesFixture(consent: "not_required");
        f.Start();
        Assert.True(f.Host.StepUntil(f.Bridge.Services.Ads.RewardAvailable, 10));
        bool? watched = null;
        f.Bridge.Services.Ads.ShowRewardAd(ok => watched = ok);
        f.Host.StepSeconds(2f);
        f.Host.Key(EboPaint.Engine.Input.Key.Escape);
        // Assert.False fails on null too, so this also proves that the callback has run.
        Assert.False(watched);
        Assert.Null(f.Bridge.Services.Ads.Showing);
    }

    [Fact]
    public void A_personalised_showcase_leans_to_the_categories_played_and_pictures_not_played_yet()
    {
        using var f = new ServicesFixture(thumbnails: 0);
        var candidates = Thumbnails.Write(Path.Combine(f.Folder, "t"), 8);
        // Even-numbered pictures are animals; the player has played one.
        var source = new ShowcaseSource(() => candidates, () => new HashSet<int> { 500 }, seed: 11);

        var personal = source.Prepare(personalised: true);

        Assert.Equal(Showcase.MaxItems, personal.Items.Count);
        // The ids run from 500 to 507, the even ones being animals. Having played 500 favours
        // animals, so the unplayed 502, 504 and 506 come first, sorted here because their order
        // among themselves is not tested; 500 itself follows, ahead of the food pictures.
        Assert.Equal([502, 504, 506], personal.Items.Take(3).Select(i => i.ItemID).Order());
        Assert.Equal(500, personal.Items[3].ItemID);
    }

    [Fact]
    public void A_library_artworks_uncoloured_thumbnail_is_painted_in_its_package_colours()
    {
        var grid = EboPaint.Tests.Game.TestArtworks.Grid;
        string thumb = Path.Combine(grid.Folder, EboPaint.Data.GameData.GetThumbUrl(grid.ItemID));
        var item = Assert.Single(new ShowcaseSource(() => [new ShowcaseCandidate(grid.ItemID, "Grid", "Shapes", thumb, grid.Folder),
            new ShowcaseCandidate(1, "a", "b", thumb), new ShowcaseCandidate(2, "a", "b", thumb)], () => new HashSet<int>()).Prepare(false).Items,
            i => i.ItemID == grid.ItemID);

        var (w, h) = (item.Colour.Width, item.Colour.Height);
        // The samples sit in the middle of the first, second and fourth quarters of the width,
        // near the top, away from the borders between cells.
        Assert.Equal((0xE5, 0x39, 0x35), Rgb(item.Colour.GetPixel(w / 8, h / 8)));
        Assert.Equal((0x1E, 0x88, 0xE5), Rgb(item.Colour.GetPixel(3 * w / 8, h / 8)));
        Assert.Equal((0x43, 0xA0, 0x47), Rgb(item.Colour.GetPixel(7 * w / 8, h / 8)));
        var grey = item.Grey.GetPixel(w / 8, h / 8);
        Assert.True(grey.R == grey.G && grey.G == grey.B, "the page shows the thumbnail as it is, uncoloured");
    }

    private static (int, int, int) Rgb(EboPaint.Engine.Mathx.Rgba32 p) => (p.R, p.G, p.B);
}
