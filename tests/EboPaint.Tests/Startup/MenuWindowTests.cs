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
            // The day's gift, then the daily goal a moment later: Escape closes each, until the menu stays clear.
            app.WaitForMenu();
            var menu = Shot(screen, "2-menu");
            Assert.False(IsDimmed(menu), "the day's panels did not close");

            var metrics = MenuMetrics.For(new Vector2(Width, Height) / MenuScene.ScaleFor(new Vector2(Width, Height)), online: true);

            // Browsing: the Library's second category, the Daily Arts tab, and back to the Library's first category.
            screen.Click(CategoryItems(menu, metrics)[1], BarY(metrics));
            Assert.True(app.WaitForLog("menu: shows tab 0, category", 2, TimeSpan.FromSeconds(30)), "the category bar did not switch");
            Assert.True(WaitForScreen(screen, ShowsFirstCard(metrics), TimeSpan.FromSeconds(30)), "the second category shows no cards");
            Shot(screen, "2-menu-second-category");
            screen.Click(120, 232);
            Assert.True(app.WaitForLog("menu: shows tab 1, category", 1, TimeSpan.FromSeconds(30)), "the Daily Arts tab did not open");
            Assert.True(WaitForScreen(screen, ShowsFirstCard(metrics), TimeSpan.FromSeconds(30)), "the month shows no cards");
            Shot(screen, "2-menu-daily-arts");
            screen.Click(120, 168);
            Assert.True(app.WaitForLog("category \"Trending\"", 2, TimeSpan.FromSeconds(30)), "the Library tab did not come back on its first category");
            Assert.True(WaitForScreen(screen, ShowsFirstCard(metrics), TimeSpan.FromSeconds(30)), "the Library shows no cards");
            Thread.Sleep(800);
            menu = Shot(screen, "2-menu-library-again");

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
            int shown = app.Count("menu: shows tab 0");
            screen.Click(47, 44);
            Assert.True(app.WaitForLog("menu: shows tab 0", shown + 1, TimeSpan.FromSeconds(60)), "leaving the game did not come back to the menu");
            Thread.Sleep(1500);
            var back = Shot(screen, "6-menu-again");
            Assert.Equal(3, app.Count("category \"Trending\""));
            Assert.False(IsWhite(back.GetPixel(900, 40)));

            // My Arts lists the artwork just played, showing the player's progress picture.
            screen.Click(120, 296);
            var first = WindowApp.FirstCard(metrics);
            Assert.True(WaitForScreen(screen, s => s.GetPixel((int)first.X, (int)first.Y) != Theme.Background.ToRgba32(), TimeSpan.FromSeconds(30)),
                "My Arts does not show the artwork just played");
            Thread.Sleep(1000);
            var myArts = Shot(screen, "7-my-arts");

            // Its progress puts it in On Progress, and not in Finished.
            var mine = CategoryItems(myArts, metrics);
            Assert.Equal(3, mine.Count);
            screen.Click(mine[1], BarY(metrics));
            Assert.True(app.WaitForLog("category \"Finished\"", 1, TimeSpan.FromSeconds(30)), "Finished did not open");
            Thread.Sleep(1500);
            Assert.False(ShowsFirstCard(metrics)(Shot(screen, "8-my-arts-finished")), "Finished lists an artwork that is not finished");
            screen.Click(mine[2], BarY(metrics));
            Assert.True(app.WaitForLog("category \"On Progress\"", 1, TimeSpan.FromSeconds(30)), "On Progress did not open");
            Assert.True(WaitForScreen(screen, ShowsFirstCard(metrics), TimeSpan.FromSeconds(30)), "On Progress does not show the artwork just played");
            Thread.Sleep(1000);
            Shot(screen, "9-my-arts-on-progress");
        }
        finally
        {
            app.Stop();
        }
    }

    /// <summary>The category bar's middle line with the header at rest.</summary>
    private static float BarY(in MenuMetrics m) => m.HeaderHeight - MenuMetrics.BarHeight / 2;

    /// <summary>A point just inside each name of the category bar, found as the runs of text along its middle line.</summary>
    private static List<float> CategoryItems(ImageData screen, in MenuMetrics m)
    {
        int y = (int)BarY(m);
        var background = Theme.Background.ToRgba32();
        var starts = new List<float>();
        int lastText = -100;
        for (int x = (int)(m.Content.X + m.Margin / 2); x < Width; x++)
        {
            var p = screen.GetPixel(x, y);
            if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) < 60) continue;
            // A gap wider than a space between words starts the next name.
            if (x - lastText > 14) starts.Add(x + 4);
            lastText = x;
        }
        return starts;
    }

    /// <summary>True when the grid's first card is drawn (its place is not the plain background).</summary>
    private static Func<ImageData, bool> ShowsFirstCard(MenuMetrics m)
    {
        var point = WindowApp.FirstCard(m);
        return s => s.GetPixel((int)point.X, (int)point.Y) != Theme.Background.ToRgba32();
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
