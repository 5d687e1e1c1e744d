/*
 * Builds a complete gallery for one test: isolated global state, a temporary folder with a content
 * manifest and a data directory, then a host with its scenes registered. Open does this in a fixed
 * order, since each step uses the one before, and returns once the gallery is active. Dispose
 * takes it down again.
 */
using System.Text.Json;
using EboPaint.Authoring;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.Gallery;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Tests.Gallery;

/// <summary>
/// The gallery scene on a headless host, the frames stepped by hand, over a temporary data folder and a
/// small content folder whose manifest credits two art sets, and, when asked, a built library.
/// </summary>
internal sealed class GalleryFixture : IDisposable
{
    private readonly IsolationScope _isolation;

    private GalleryFixture(IsolationScope isolation, string folder, HeadlessHost host, GalleryScene scene)
    {
        _isolation = isolation;
        Folder = folder;
        Host = host;
        Scene = scene;
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public GalleryScene Scene { get; }

    /// <summary>
    /// Without buildPackages the context gets a null package folder, which is a gallery with no
    /// library; otherwise the callback fills an empty directory before the context is made.
    /// </summary>
    public static GalleryFixture Open(int width = 1280, int height = 720, Action<string>? buildPackages = null)
    {
        // First of all: every process-wide store the gallery touches is this test's own (see IsolationScope).
        var isolation = IsolationScope.Begin();
        string folder = Directory.CreateTempSubdirectory("ebo-gallery-").FullName;
        string? packages = null;
        if (buildPackages is not null)
        {
            packages = Path.Combine(folder, "library");
            Directory.CreateDirectory(packages);
            buildPackages(packages);
        }
        string content = Path.Combine(folder, "content");
        WriteManifest(content);
        string data = Path.Combine(folder, "data");
        var preferences = PreferenceStore.Open(AppPaths.Resolve(data));
        // The saved state is loaded before any scene exists, so the scenes start from this test's
        // preferences.
        GlobalGameState.Load(preferences);
        var context = new GalleryContext(data, packages, content, new AuthoringContext(preferences, data) { ReturnScene = GalleryScene.SceneName });
        var host = HeadlessHost.Create(width, height);
        GlobalPopupController.Install(host);
        AuthoringScenes.Register(host.Scenes, context.Authoring);
        // The popups and scenes are set up before Load, which finds the gallery by its registered
        // name.
        host.Scenes.Register(GalleryScene.SceneName, () => new GalleryScene(context));
        host.Scenes.Register(EboPaint.Game.GameScene.SceneName, () => new EboPaint.Game.GameScene(GalleryScene.SceneName));
        host.Scenes.Load(GalleryScene.SceneName);
        // The scene is read from the host after these frames; the cast below throws if something
        // else were active.
        host.Step(2);
        return new GalleryFixture(isolation, folder, host, (GalleryScene)host.Scenes.Active!);
    }

    /// <summary>Clicks the middle of a node as it is on screen now.</summary>
    public void Click(UINode node) => Host.Click(node.ScreenRect.Center);

    public void Dispose()
    {
        // The host goes first, so that nothing running still uses the folder, and the isolation
        // ends last because the host ran inside it.
        Host.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test; other exceptions still surface.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        _isolation.Dispose();
    }

    /// <summary>
    /// Only the manifest is written, not the SVG files it names. Two artworks credit emoji and one
    /// credits flags, so counts per credit differ.
    /// </summary>
    private static void WriteManifest(string content)
    {
        Directory.CreateDirectory(content);
        var manifest = new
        {
            formatVersion = 1,
            credits = new[]
            {
                new { id = "emoji", name = "Test Emoji", author = "Emoji Artists", license = "CC-BY 4.0", url = "example.org/emoji" },
                new { id = "flags", name = "Test Flags", author = "Flag Makers", license = "MIT", url = "example.org/flags" },
            },
            categories = new[] { new { id = 1, name = "Animals", order = 0 } },
            artworks = new[]
            {
                new { id = 1, source = "sources/a.svg", category = "Animals", title = "Cat", credit = "emoji" },
                new { id = 2, source = "sources/b.svg", category = "Animals", title = "Dog", credit = "emoji" },
                new { id = 3, source = "sources/c.svg", category = "Animals", title = "Flag", credit = "flags" },
            },
        };
        File.WriteAllText(Path.Combine(content, "manifest.json"), JsonSerializer.Serialize(manifest));
    }
}
