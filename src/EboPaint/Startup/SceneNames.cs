using EboPaint.Authoring;
using EboPaint.Gallery;

namespace EboPaint.Startup;

/// <summary>The scenes a run can open on, by the names the scene manager knows them by.</summary>
public static class SceneNames
{
    public const string Gallery = GalleryScene.SceneName;
    public const string Authoring = AuthoringScenes.SvgEditor;

    /// <summary>The scene a run opens on: the authoring scenes when asked for, else the gallery.</summary>
    public static string First(AppOptions options) => options.Authoring ? Authoring : Gallery;
}
