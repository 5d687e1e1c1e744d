/*
 * Connects the game's screen objects, its controller and the player's input. OnLoad builds the
 * canvas, then the objects, then the controller that works on them, and binds the clicks last
 * because that needs both. After that, Update reports window size changes to the controller,
 * refreshes the top bar's text and turns keys into the same controller calls the buttons make.
 * Game state is kept by the controller; the scene itself remembers only the last screen size.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Device;
using EboPaint.Engine.Input;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.UI;

namespace EboPaint.Game;

/// <summary>
/// The game scene: lays out the screen, makes the controller and binds its buttons and shortcuts
/// (H hint, F fill-all, P picker, + and − zoom, arrow keys pan, Esc back).
/// </summary>
public sealed class GameScene : Scene
{
    public const string SceneName = "GameScene";

    /// <summary>Share of the drawing area an arrow key pans by.</summary>
    private const float ArrowPanShare = 0.12f;

    private readonly string returnScene;
    private readonly IGameServices services;
    private readonly PictureGallery gallery;
    /// <summary>
    /// Last window size seen in pixels, compared in Update to detect a resize.
    /// </summary>
    private (int Width, int Height) screen;

    public GameScene(string returnScene, IGameServices? services = null, PictureGallery? gallery = null) : base(SceneName)
    {
        this.returnScene = returnScene;
        this.services = services ?? GameServices.Current;
        this.gallery = gallery ?? new PictureGallery();
    }

    public SampleSVGTest Controller { get; private set; } = null!;
    public GameSceneObjects Objects { get; private set; } = null!;

    public override void OnLoad()
    {
        var canvas = AddChild(new Canvas("GameCanvas"));
        // The wider reference on a tablet fits more canvas units across the screen, so controls
        // come out smaller relative to it.
        canvas.Scaler.ReferenceResolution = new Vector2(DeviceUtil.IsTablet() ? 1590 : 1280, 720);
        canvas.Scaler.MatchWidthOrHeight = 0.5f;
        // The callback looks Host up when the player leaves, not now, and does nothing if there is
        // no host by then.
        Objects = new GameSceneObjects(canvas, gallery, () => Host?.Scenes.Load(returnScene));
        Controller = AddChild(new SampleSVGTest(Objects, services));
        Bind(Objects, Controller);
        // Recording the size here keeps the first Update from reporting a resize that never
        // happened.
        if (Host is { } host) screen = host.Graphics.ScreenSize;
    }

    protected override void Update()
    {
        if (Host is not { } host || Controller is null) return;
        var size = host.Graphics.ScreenSize;
        if (size != screen)
        {
            screen = size;
            Controller.OnScreenResized();
        }
        // Both labels are set again on each update, so no other code has to announce a new picture
        // or a newly coloured piece.
        Objects.pnlTop.lbTitle.Text = Controller.currentGame?.title ?? "";
        Objects.pnlTop.lbProgress.Text = ProgressText(Controller);
        HandleKeys(host.Input);
    }

    /// <summary>"120 of 340 pieces · 35%" for the picture in play.</summary>
    public static string ProgressText(SampleSVGTest game)
    {
        int total = game.visualRegions.Count;
        // Before any pieces are loaded the text stays empty, which also avoids dividing by zero
        // below.
        if (total == 0) return "";
        int done = game.visualRegions.Count(r => r.colored);
        // Integer division rounds down: 120 of 340 gives 12000 / 340 = 35, and 100% appears only
        // when every piece is coloured.
        return string.Format(CultureInfo.InvariantCulture, "{0:N0} of {1:N0} pieces · {2}%", done, total, done * 100 / total);
    }

    private void HandleKeys(InputSystem input)
    {
        // Keys are ignored until the picture is loaded, while a control has the focus, so that
        // typing does not trigger shortcuts, and while another layer covers the game.
        if (!Controller.IsLoaded || Host!.EventSystem.Focused is not null || !InFront()) return;
        if (input.IsKeyPressed(Key.Escape))
        {
            // Escape closes one thing per press, tried in this order: the user list, a dialog, the
            // colour panel. Leaving the picture comes only when none of them is open.
            if (Objects.pnlMPlayerUsers.IsOpen) Objects.pnlMPlayerUsers.CloseDialog();
            else if (Objects.pnlBonus.ActiveSelf && Objects.pnlBonus.BlocksRaycasts) CloseDialogs();
            else if (Objects.pnlHighlightColors.ActiveSelf) Controller.OnBlockTouchCancelClicked();
            else if (Controller.gameFinished) Controller.OnButtonMenuClicked();
            else Controller.OnButtonBackClicked();
            // Returning here keeps the other shortcuts from acting on the same update.
            return;
        }
        if (Controller.gameFinished || Objects.pnlBonus.ActiveSelf) return;
        if (input.IsKeyPressed(Key.H)) Controller.OnButtonHintClicked();
        if (input.IsKeyPressed(Key.F)) Controller.OnButtonFillClicked();
        if (input.IsKeyPressed(Key.P)) Controller.OnButtonLookupClicked();
        var center = Objects.ContentPivotScreen;
        // A smaller orthographic size shows less of the world, so plus divides: 10 becomes 8, and
        // minus brings it back to 10.
        if (input.IsKeyPressed(Key.Plus)) Controller.ZoomTo(Controller.MainCamera.OrthographicSize / 1.25f, center);
        if (input.IsKeyPressed(Key.Minus)) Controller.ZoomTo(Controller.MainCamera.OrthographicSize * 1.25f, center);
        // Opposite arrows cancel out, and a zero result skips the pan call.
        var pan = Vector2.Zero;
        if (input.IsKeyDown(Key.Left)) pan.X += 1;
        if (input.IsKeyDown(Key.Right)) pan.X -= 1;
        if (input.IsKeyDown(Key.Up)) pan.Y -= 1;
        if (input.IsKeyDown(Key.Down)) pan.Y += 1;
        // Multiplying by the clock's delta makes the speed independent of the frame rate. The
        // factors give 0.12 × 4 = 0.48 of the area's height per second, so 192 pixels per second
        // for a height of 400.
        if (pan != Vector2.Zero) Controller.PanByScreen(pan * Objects.pnlContent.ScreenRect.Height * ArrowPanShare * Host!.Clock.Delta * 4f);
    }

    /// <summary>False while a panel of another layer (a dialog of the popup layer) covers the middle of the window.</summary>
    private bool InFront()
    {
        // Tests just the centre point: hitting nothing, or something on the game's own canvas,
        // counts as being in front.
        var (w, h) = Host!.Graphics.ScreenSize;
        return Host.EventSystem.Raycast(new Vector2(w / 2f, h / 2f)) is not { } hit || ReferenceEquals(hit.Canvas, Objects.canvas);
    }

    private void CloseDialogs()
    {
        // Closes only the first active dialog, through the controller call its own button uses.
        if (Objects.bonusDialog.ActiveSelf) Controller.OnButtonCloseBonusClicked();
        else if (Objects.pnlMPlayerSessionEnd.ActiveSelf) Controller.OnButtonMPlayerSessionEndOKClicked();
        else if (Objects.sharePanel.ActiveSelf) Controller.AnimateClosePanel(Objects.sharePanel);
    }

    private static void Bind(GameSceneObjects ui, SampleSVGTest game)
    {
        ui.pnlTop.btnBack.OnClick.AddListener(game.OnButtonBackClicked);
        ui.btnHint.OnClick.AddListener(game.OnButtonHintClicked);
        ui.btnFill.OnClick.AddListener(game.OnButtonFillClicked);
        ui.pnlTop.btnLookup.OnClick.AddListener(game.OnButtonLookupClicked);
        ui.pnlTop.btnHighlight.OnClick.AddListener(game.OnButtonSettingHighlightColorsClicked);
        ui.pnlHighlightBlockTouch.OnClick.AddListener(game.OnBlockTouchCancelClicked);
        for (int i = 0; i < ui.leftColors.Count; i++)
        {
            // The copy is needed because the loop variable is shared by all iterations; capturing
            // it directly would hand each handler its final value. The loop also relies on
            // rightColors having at least as many entries as leftColors.
            int index = i;
            ui.leftColors[i].OnClick.AddListener(() => game.OnButtonLeftClicked(index));
            ui.rightColors[i].OnClick.AddListener(() => game.OnButtonRightClicked(index));
        }
        ui.bonusDialog.btnViewAds.OnClick.AddListener(game.OnButtonViewAdsClicked);
        ui.bonusDialog.btnClose.OnClick.AddListener(game.OnButtonCloseBonusClicked);
        var finished = ui.pnlFinishedControls;
        finished.btnSave720.OnClick.AddListener(game.OnButtonSave720Clicked);
        finished.btnSave2048.OnClick.AddListener(game.OnButtonSave2048Clicked);
        finished.btnShare.OnClick.AddListener(game.OnButtonShareClicked);
        finished.btnMenu.OnClick.AddListener(game.OnButtonMenuClicked);
        // The share panel opens when it raises Ready, not directly on the share click.
        ui.sharePanel.Ready += () => game.AnimateShowPanel(ui.sharePanel, () => game.AnimateClosePanel(ui.sharePanel));
        ui.sharePanel.btnDone.OnClick.AddListener(() => game.AnimateClosePanel(ui.sharePanel));
        ui.pnlMPlayer.btnUsers.OnClick.AddListener(game.OnButtonMPlayerUsersClicked);
        ui.pnlMPlayerSessionEnd.btnOk.OnClick.AddListener(game.OnButtonMPlayerSessionEndOKClicked);
    }
}
