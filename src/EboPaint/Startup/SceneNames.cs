using EboPaint.Authoring;
using EboPaint.Gallery;
using EboPaint.Net;

namespace EboPaint.Startup;

/// <summary>The scenes a run can open on, by the names the scene manager knows them by.</summary>
public static class SceneNames
{
    public const string START = LoadingSceneController.SceneName;
    public const string MAINMENU = Catalog.Menu.MenuScene.SceneName;
    public const string GAMEPLAY = Game.GameScene.SceneName;
    public const string DOWNLOAD = Catalog.Download.DownloadScene.SceneName;
    public const string Gallery = GalleryScene.SceneName;
    public const string Authoring = AuthoringScenes.SvgEditor;

    /// <summary>The scene a run opens on: the authoring scenes or the gallery when asked for, else the start scene.</summary>
    public static string First(AppOptions options) => options.Authoring ? Authoring : options.Gallery ? Gallery : START;

    /// <summary>The scene the start scene hands over to: the menu, or the gallery when the menu is not registered.</summary>
    public static string AfterStart(Func<string, bool> isRegistered) => isRegistered(MAINMENU) ? MAINMENU : Gallery;

    /// <summary>
    /// Where leaving the game goes, by the scene that opened it: back to the gallery, else the menu; a game opened
    /// before any scene (from the command line) goes to the start scene, which brings the catalog and the menu.
    /// </summary>
    public static string AfterGame(string? openedFrom) => openedFrom switch
    {
        null => START,
        Gallery => Gallery,
        _ => MAINMENU,
    };
}
