using EboPaint.Engine.Hosting;
using EboPaint.Engine.Scenes;

namespace EboPaint.Authoring;

/// <summary>
/// The entry to the authoring scenes: the SVG editor, the thumbnail scene and the mesh test scene, each
/// reachable from the others through the tabs of their header. Register them once per host, then load
/// one by name, or call <see cref="OpenSvgEditor"/> which does both:
/// <code>
/// AuthoringScenes.Register(host.Scenes, new AuthoringContext(preferences, dataFolder) { ReturnScene = "GalleryScene" });
/// host.Scenes.Load(AuthoringScenes.SvgEditor);
/// </code>
/// </summary>
public static class AuthoringScenes
{
    public const string SvgEditor = "SVGEditorScene";
    public const string Thumbnails = "GenThumbScene";
    public const string MeshTest = "TestSVGMeshScene";

    /// <summary>Registers the three scenes under <see cref="SvgEditor"/>, <see cref="Thumbnails"/> and <see cref="MeshTest"/>.</summary>
    public static void Register(SceneManager scenes, AuthoringContext context)
    {
        scenes.Register(SvgEditor, () => new SVGEditorScene(context));
        scenes.Register(Thumbnails, () => new GenThumbScene(context));
        scenes.Register(MeshTest, () => new TestSVGMesh(context));
    }

    /// <summary>Registers the scenes when they are not yet, and opens the SVG editor.</summary>
    public static void OpenSvgEditor(EngineHost host, AuthoringContext context) => Open(host, context, SvgEditor);

    /// <summary>Registers the scenes when they are not yet, and opens the named one.</summary>
    public static void Open(EngineHost host, AuthoringContext context, string sceneName)
    {
        if (!host.Scenes.IsRegistered(sceneName)) Register(host.Scenes, context);
        host.Scenes.Load(sceneName);
    }
}
