/*
 * Opens each authoring scene from its card on the gallery's authoring page, then loads the gallery
 * again and expects the same page.
 */
using EboPaint.Authoring;
using EboPaint.Gallery;
using EboPaint.Gallery.Authoring;

namespace EboPaint.Tests.Gallery;

public sealed class AuthoringPageTests
{
    [Theory]
    [InlineData(0, AuthoringScenes.SvgEditor)]
    [InlineData(1, AuthoringScenes.Thumbnails)]
    [InlineData(2, AuthoringScenes.MeshTest)]
    public void Each_card_opens_its_authoring_scene_and_the_gallery_comes_back_on_this_page(int card, string scene)
    {
        using var gallery = GalleryFixture.Open();
        gallery.Click(gallery.Scene.Sidebar.ButtonFor(GalleryPageKind.Authoring));
        gallery.Host.Step();
        var page = (AuthoringPage)gallery.Scene.CurrentPage!;

        gallery.Click(page.OpenButtons[card]);
        gallery.Host.Step(2);
        Assert.Equal(scene, gallery.Host.Scenes.ActiveName);

        gallery.Host.Scenes.Load(GalleryScene.SceneName);
        gallery.Host.Step(2);
        // The fixture's Scene property still holds the gallery from Open, so the one that came
        // back has to be read from the host's active scene.
        var back = Assert.IsType<GalleryScene>(gallery.Host.Scenes.Active);
        Assert.Equal(GalleryPageKind.Authoring, back.CurrentKind);
    }
}
