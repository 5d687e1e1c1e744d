using EboPaint.Authoring;
using EboPaint.Gallery;
using EboPaint.Net;

namespace EboPaint.Startup;

/// <summary>The scenes a run can open on, by the names the scene manager knows them by.</summary>
public static class SceneNames
{
    public const string START = LoadingSceneController.SceneName;
    public const string MAINMENU = "MenuScene";
    public const string Gallery = GalleryScene.SceneName;
    public const string Authoring = AuthoringScenes.SvgEditor;

    /// <summary>The scene a run opens on: the authoring scenes or the gallery when asked for, else the start scene.</summary>
    public static string First(AppOptions options) => options.Authoring ? Authoring : options.Gallery ? Gallery : START;

    /// <summary>The scene the start scene hands over to: the menu, or the gallery until the menu exists.</summary>
    public static string AfterStart(Func<string, bool> isRegistered) => isRegistered(MAINMENU) ? MAINMENU : Gallery;
}
