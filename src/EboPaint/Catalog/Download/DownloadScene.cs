/*
 * Builds the download screen on load and keeps its canvas fitted to the window. The canvas is
 * fitted before the first LayOut, which needs its size, and the controller begins only after it
 * has been added to the scene.
 */
using System.Numerics;
using EboPaint.Catalog.Menu;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.UI;

namespace EboPaint.Catalog.Download;

/// <summary>The batch download scene: its screen (<see cref="DownloadSceneObjects"/>) and controller, on a canvas scaled as the menu's.</summary>
public sealed class DownloadScene : Scene
{
    public const string SceneName = "DownloadScene";

    public DownloadScene() : base(SceneName) { }

    /// <summary>
    /// Null until OnLoad has run, which is why Update checks it.
    /// </summary>
    public DownloadSceneObjects Objects { get; private set; } = null!;
    public DownloadArticleController Controller { get; private set; } = null!;

    public override void OnLoad()
    {
        var canvas = AddChild(new Canvas("DownloadCanvas"));
        canvas.Scaler.MatchWidthOrHeight = 0.5f;
        FitCanvas(canvas);
        Objects = new DownloadSceneObjects(canvas);
        Objects.LayOut(canvas.Size);
        Controller = AddChild(new DownloadArticleController(Objects));
        Controller.Begin();
    }

    protected override void Update()
    {
        if (Objects is not null) FitCanvas(Objects.canvas);
    }

    /// <summary>
    /// Divides the screen size by the menu's scale: 1600 x 1200 at scale 2 gives a reference of 800
    /// x 600. Both axes share one ratio.
    /// </summary>
    private void FitCanvas(Canvas canvas)
    {
        if (Host is not { } host) return;
        var (w, h) = host.Graphics.ScreenSize;
        float scale = MenuScene.ScaleFor(new Vector2(w, h));
        canvas.Scaler.ReferenceResolution = new Vector2(w / scale, h / scale);
    }
}
