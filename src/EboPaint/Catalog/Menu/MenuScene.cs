using System.Numerics;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.UI;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// The menu scene: makes the screen (<see cref="MenuSceneObjects"/>) and its controller. Its canvas grows with the
/// window more slowly than the window does, so a bigger window shows more cards rather than bigger ones.
/// </summary>
public sealed class MenuScene : Scene
{
    public const string SceneName = "MenuScene";

    /// <summary>Reference size of the canvas: at this window size one unit is one pixel.</summary>
    public static readonly Vector2 Reference = new(1280, 720);

    /// <summary>How the canvas's scale follows the window's: 0.5 is the square root of its growth.</summary>
    public const float ScaleExponent = 0.5f;

    private readonly MenuServices _services;

    public MenuScene(MenuServices? services = null) : base(SceneName) => _services = services ?? MenuServices.Current;

    public MenuSceneObjects Objects { get; private set; } = null!;
    public MenuSceneController Controller { get; private set; } = null!;

    public override void OnLoad()
    {
        var canvas = AddChild(new Canvas("MenuCanvas"));
        canvas.Scaler.MatchWidthOrHeight = 0.5f;
        FitCanvas(canvas);
        Objects = new MenuSceneObjects(canvas);
        Controller = AddChild(new MenuSceneController(Objects, _services));
        Controller.Begin();
    }

    protected override void Update()
    {
        if (Objects is not null) FitCanvas(Objects.canvas);
    }

    /// <summary>Units per pixel for a window: proportional to the square root of its growth over the reference, never below 0.75.</summary>
    public static float ScaleFor(Vector2 window)
    {
        if (window.X <= 0 || window.Y <= 0) return 1f;
        float growth = MathF.Sqrt(window.X * window.Y / (Reference.X * Reference.Y));
        return MathF.Max(0.75f, MathF.Pow(growth, ScaleExponent));
    }

    private void FitCanvas(Canvas canvas)
    {
        if (Host is not { } host) return;
        var (w, h) = host.Graphics.ScreenSize;
        float scale = ScaleFor(new Vector2(w, h));
        canvas.Scaler.ReferenceResolution = new Vector2(w / scale, h / scale);
    }
}
