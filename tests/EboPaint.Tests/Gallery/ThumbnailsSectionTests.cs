/*
 * Checks the images card of the Widgets page against libraries in different states: built, partly
 * broken, absent, and with an unreadable index. The buildPackages callback writes thumbnails and
 * an index into a library root, and the gallery then shows either a strip of artworks or a note in
 * its place. WriteThumbnail prepares the package folders for these cases. One test goes on from a
 * click on a thumbnail to the game scene and the artwork selected there.
 */
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Rendering;
using EboPaint.Gallery.Widgets;
using EboPaint.Widgets;

namespace EboPaint.Tests.Gallery;

public sealed class ThumbnailsSectionTests
{
    [Fact]
    public void Built_artworks_show_their_thumbnails_and_a_broken_one_keeps_an_empty_frame()
    {
        using var gallery = GalleryFixture.Open(buildPackages: root =>
        {
            // Artwork 11 has a valid picture, 12 has bytes that are no picture, and 13 is in the
            // index without a folder. The first two get cards and the third gets none.
            WriteThumbnail(root, 11, ImageCodec.EncodePng(new ImageData(24, 16)));
            WriteThumbnail(root, 12, "not a png"u8.ToArray());
            LibraryIndexFile.Write(root, new LibraryIndex
            {
                dataList =
                [
                    new LibraryIndexEntry { itemID = 11, title = "Cat", totalPieces = 40, totalColors = 6 },
                    new LibraryIndexEntry { itemID = 12, title = "Broken" },
                    new LibraryIndexEntry { itemID = 13, title = "Never built" },
                ],
            });
        });
        var strip = ((WidgetsPage)gallery.Scene.CurrentPage!).Images.Strip!;

        var cards = strip.Content.Children.Select(c => c.FindChild<ArtworkThumbnail>()!).ToList();
        // A picture needs real time to arrive, not just host steps, so the loop sleeps 5 ms and
        // steps, up to 200 times. It ends early once the picture is there, and the asserts below
        // report it if it never comes.
        for (int i = 0; i < 200 && !cards[0].HasPicture; i++)
        {
            Thread.Sleep(5);
            gallery.Host.Step();
        }
        // A few more frames, so the broken card has had its chance to show something before it is
        // asserted empty.
        gallery.Host.Step(5);

        Assert.Equal(["Cat", "Broken"], cards.Select(c => c.Artwork.Title));
        Assert.True(cards[0].HasPicture);
        Assert.False(cards[1].HasPicture);
    }

    [Fact]
    public void Clicking_a_thumbnail_opens_its_artwork_in_the_game()
    {
        using var gallery = GalleryFixture.Open(buildPackages: root =>
        {
            WriteThumbnail(root, 11, ImageCodec.EncodePng(new ImageData(24, 16)));
            LibraryIndexFile.Write(root, new LibraryIndex { dataList = [new LibraryIndexEntry { itemID = 11, title = "Cat", totalPieces = 40 }] });
        });
        var strip = ((WidgetsPage)gallery.Scene.CurrentPage!).Images.Strip!;

        ((Engine.UI.Button)strip.Content.Children[0]).Click();
        Assert.True(gallery.Host.StepUntil(() => gallery.Host.Scenes.ActiveName == EboPaint.Game.GameScene.SceneName, 10));

        // The click hands the artwork over through static GlobalData. The null-conditional access
        // turns a missing selection into a failed comparison instead of a null reference.
        Assert.Equal(11, GlobalData.selectedGameData?.itemID);
        Assert.Equal("Cat", GlobalData.selectedGameData?.title);
        Assert.False(GlobalData.requestReplay);
    }

    [Fact]
    public void Without_a_built_library_the_images_card_says_so()
    {
        using var gallery = GalleryFixture.Open();

        var images = ((WidgetsPage)gallery.Scene.CurrentPage!).Images;

        Assert.Null(images.Strip);
        // A missing library shows a note in place of the strip, so exactly one of the two is
        // expected.
        Assert.Equal(ThumbnailsSection.NotBuiltNote, images.Note?.Text);
        // Loading with no folder gives an empty library, not null or an exception.
        Assert.Empty(BuiltLibrary.Load(null).Artworks);
    }

    [Fact]
    public void An_unreadable_index_is_called_unreadable_not_unbuilt()
    {
        using var gallery = GalleryFixture.Open(buildPackages: root =>
        {
            WriteThumbnail(root, 11, ImageCodec.EncodePng(new ImageData(24, 16)));
            // The JSON breaks off in the middle of an entry while the thumbnail beside it is good,
            // so the index alone is the cause.
            File.WriteAllText(Path.Combine(root, LibraryIndex.FileName), "{\"dataList\": [{\"itemID\": 11");
        });

        var images = ((WidgetsPage)gallery.Scene.CurrentPage!).Images;

        Assert.Null(images.Strip);
        Assert.Equal(ThumbnailsSection.UnreadableNote, images.Note?.Text);
        Assert.Contains("is unreadable", BuiltLibrary.Load(Path.Combine(gallery.Folder, "library")).Problem);
    }

    /// <summary>
    /// Writes a thumbnail and nothing else, which is enough for an artwork to get a card. The bytes
    /// are stored as given, so a caller can pass a broken picture.
    /// </summary>
    private static void WriteThumbnail(string root, int itemID, byte[] bytes)
    {
        string folder = PackageFiles.Directory(root, itemID);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, GameData.GetThumbUrl(itemID)), bytes);
    }
}
