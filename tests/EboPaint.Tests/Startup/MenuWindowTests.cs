using System.Numerics;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Catalog.Menu;
using EboPaint.Engine.Rendering;
using EboPaint.State;

namespace EboPaint.Tests.Startup;

/// <summary>
/// The app in its window on a private X server, driven with real pointer events: from the start scene through the
/// menu into a game and back, with a screenshot of each step in "window-shots" beside the tests.
/// </summary>
public sealed class MenuWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;

    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-window-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_folder, "data");

    [XvfbFact]
    public void A_player_goes_from_the_start_scene_through_the_menu_into_a_game_and_back_with_the_mouse()
    {
        Directory.CreateDirectory(_shots);
        using var screen = XvfbScreen.Start(Width, Height);
        var app = new WindowApp(Data);
        app.Start(screen);
        try
        {
            Assert.True(screen.WaitForWindow(global::EboPaint.Startup.AppRunner.WindowTitle, TimeSpan.FromSeconds(60)), "no window came up");
            Assert.True(app.WaitForLog("menu: shows tab 0", 1, TimeSpan.FromSeconds(120)), "the start scene did not hand over to the menu");
            // A first start asks for the player's privacy choices first; the day's panels wait for the answer.
            Assert.True(WaitForScreen(screen, s => IsWhite(s.GetPixel(320, 400)), TimeSpan.FromSeconds(30)), "no consent form came up");
            Thread.Sleep(500);
            Shot(screen, "1-consent");
            screen.Click(435, 600);
            Assert.True(WaitForScreen(screen, s => IsDimmed(s) && !IsWhite(s.GetPixel(320, 400)), TimeSpan.FromSeconds(30)), "the day's gift did not come");
            Thread.Sleep(800);
            Shot(screen, "1-menu-daily-gift");
            // The day's gift, then the daily goal: Escape closes each, until the menu is no longer dimmed.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until && IsDimmed(screen.Capture()))
            {
                screen.Key("Escape");
                Thread.Sleep(1200);
            }
            Thread.Sleep(500);
            var menu = Shot(screen, "2-menu");
            Assert.False(IsDimmed(menu), "the day's panels did not close");

            var metrics = MenuMetrics.For(new Vector2(Width, Height) / MenuScene.ScaleFor(new Vector2(Width, Height)), online: true);
            var card = WindowApp.FirstCard(metrics);
            screen.Click(card.X, card.Y);
            var play = WindowApp.SheetRow(metrics, 0, Width, Height);
            // The sheet's row is white once it has risen (the menu under it is dimmed).
            Assert.True(WaitForScreen(screen, s => IsWhite(s.GetPixel((int)play.X + 150, (int)play.Y + 40)), TimeSpan.FromSeconds(30)), "the action sheet did not rise");
            Thread.Sleep(600);
            var lifted = Shot(screen, "3-card-lifted");
            Assert.True(Darker(lifted.GetPixel(5, Height / 2), menu.GetPixel(5, Height / 2)), "the backdrop did not dim the menu");

            screen.Click(play.X, play.Y);
            Assert.True(app.WaitForLog("menu: leaves for GameScene", 1, TimeSpan.FromSeconds(30)), "the play start did not open the game");
            Assert.True(WaitForScreen(screen, s => IsWhite(s.GetPixel(900, 40)), TimeSpan.FromSeconds(30)), "the game did not show");
            Thread.Sleep(1500);
            Shot(screen, "4-game");

            // The fill-all booster colours the selected number's pieces, so there is progress to save.
            screen.Key("f");
            Thread.Sleep(2500);
            Shot(screen, "5-game-coloured");
            screen.Click(47, 44);
            Assert.True(app.WaitForLog("menu: shows tab 0", 2, TimeSpan.FromSeconds(60)), "leaving the game did not come back to the menu");
            Thread.Sleep(1500);
            var back = Shot(screen, "6-menu-again");
            Assert.Equal(2, app.Count("category \"Trending\""));
            Assert.False(IsWhite(back.GetPixel(900, 40)));

            // My Arts lists the artwork just played, showing the player's progress picture.
            screen.Click(120, 296);
            var first = WindowApp.FirstCard(metrics);
            Assert.True(WaitForScreen(screen, s => s.GetPixel((int)first.X, (int)first.Y) != Theme.Background.ToRgba32(), TimeSpan.FromSeconds(30)),
                "My Arts does not show the artwork just played");
            Thread.Sleep(1000);
            Shot(screen, "7-my-arts");
        }
        finally
        {
            app.Stop();
        }
    }

    private ImageData Shot(XvfbScreen screen, string name)
    {
        var image = screen.Capture();
        File.WriteAllBytes(Path.Combine(_shots, name + ".png"), ImageCodec.EncodePng(image));
        return image;
    }

    private static bool WaitForScreen(XvfbScreen screen, Func<ImageData, bool> test, TimeSpan timeout) => WindowApp.WaitForScreen(screen, test, timeout);

    private static bool IsWhite(Engine.Mathx.Rgba32 p) => WindowApp.IsWhite(p);

    private static bool IsDimmed(ImageData screen) => WindowApp.IsDimmed(screen);

    private static bool Darker(Engine.Mathx.Rgba32 a, Engine.Mathx.Rgba32 b) => a.R + a.G + a.B < b.R + b.G + b.B - 60;
}
