using System.Numerics;
using System.Text.RegularExpressions;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Engine.Rendering;

namespace EboPaint.Tests.Startup;

/// <summary>
/// Two copies of the app, each in its window on its own private X server with its own data folder, co-painting one
/// artwork: the first opens a session for friends from an artwork's action sheet with real clicks and serves it
/// from its embedded server on a fixed port; the second, whose settings point both endpoints at that server, joins
/// by the six-digit number typed into its prompt. The first fills a number; the second's picture and saved
/// progress get its pieces. Screenshots of each step go to "window-shots" beside the tests.
/// </summary>
public sealed class CoPaintingWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;

    private static readonly Regex SessionLine = new(@"multiplayer: playing in session (\d{6}) on artwork (\d+)", RegexOptions.Compiled);

    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-copaint-window-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [XvfbFact]
    public void Two_apps_paint_one_artwork_together_through_the_first_ones_embedded_server()
    {
        Directory.CreateDirectory(_shots);
        int port = Catalog.MenuFixture.FreePort();
        var host = new WindowApp(Path.Combine(_folder, "ann"), new DeploymentSettings { embeddedServerPort = port, consentStatus = "not_required" });
        var guest = new WindowApp(Path.Combine(_folder, "bob"), new DeploymentSettings
        {
            embeddedServer = false,
            contentEndpoint = $"http://127.0.0.1:{port}/ebo/PostVantusv2.ashx",
            multiplayerEndpoint = $"http://127.0.0.1:{port}{MPlayerConfig.Path}",
            consentStatus = "not_required",
        });
        using var annScreen = XvfbScreen.Start(Width, Height);
        using var bobScreen = XvfbScreen.Start(Width, Height);
        try
        {
            host.Start(annScreen);
            host.WaitForMenu();
            guest.Start(bobScreen);
            guest.WaitForMenu();

            // Ann: the first card's sheet, PLAY WITH FRIENDS, her name, and the game opens inside a new session.
            var metrics = MenuMetrics.For(new Vector2(Width, Height) / MenuScene.ScaleFor(new Vector2(Width, Height)), online: true);
            var card = WindowApp.FirstCard(metrics);
            var friends = WindowApp.SheetRow(metrics, 3, Width, Height);
            var play = WindowApp.SheetRow(metrics, 0, Width, Height);
            // The sheet's first row is white once it has risen (the menu under it is dimmed); a click the closing
            // day's panels took is given again.
            bool risen = false;
            for (int attempt = 0; attempt < 3 && !risen; attempt++)
            {
                annScreen.Click(card.X, card.Y);
                risen = WindowApp.WaitForScreen(annScreen, s => WindowApp.IsWhite(s.GetPixel((int)play.X + 150, (int)play.Y + 40)), TimeSpan.FromSeconds(15));
            }
            if (!risen) Shot(annScreen, "copaint-failed-sheet");
            Assert.True(risen, "the action sheet did not rise");
            Thread.Sleep(600);
            Shot(annScreen, "copaint-1-ann-sheet");
            annScreen.Click(friends.X, friends.Y);
            // The card goes back into the grid first, then the name is asked for.
            Thread.Sleep(3000);
            Shot(annScreen, "copaint-2-ann-name");
            annScreen.Type("Ann");
            annScreen.Key("Return");
            Assert.True(host.WaitForLog("multiplayer: playing in session", 1, TimeSpan.FromSeconds(60)), "Ann's game did not start in a session");
            var session = SessionLine.Match(host.Log());
            string number = session.Groups[1].Value;
            int artwork = int.Parse(session.Groups[2].Value);
            Thread.Sleep(1500);
            Shot(annScreen, "copaint-3-ann-game");

            // Bob: J asks for his name, then the number; the game opens on the same artwork in the same session.
            bobScreen.Key("j");
            Thread.Sleep(1200);
            bobScreen.Type("Bob");
            bobScreen.Key("Return");
            Thread.Sleep(1200);
            bobScreen.Type(number);
            Thread.Sleep(500);
            Shot(bobScreen, "copaint-4-bob-number");
            bobScreen.Key("Return");
            Assert.True(guest.WaitForLog($"multiplayer: playing in session {number} on artwork {artwork}", 1, TimeSpan.FromSeconds(60)),
                "Bob's game did not start in Ann's session");
            Thread.Sleep(1500);
            var before = Shot(bobScreen, "copaint-5-bob-game");

            // Ann fills her selected number: the pieces reach Bob's picture and his saved progress.
            annScreen.Key("f");
            string progress = Path.Combine(guest.Data, GameData.GetOnProgress(artwork));
            Assert.True(WindowApp.Until(() => StoredPieces(progress) > 0, TimeSpan.FromSeconds(30)), "Bob's progress did not get Ann's pieces");
            Thread.Sleep(1000);
            Shot(annScreen, "copaint-6-ann-filled");
            var after = Shot(bobScreen, "copaint-7-bob-sees-it");
            Assert.True(Differs(before, after), "Bob's screen did not change");

            // Ann's participants dialog: Bob's row with its Block button; when he leaves, the "Playing now" tab drops it.
            annScreen.Click(Players.X, Players.Y);
            Assert.True(WindowApp.WaitForScreen(annScreen, BobShown, TimeSpan.FromSeconds(10)),
                "Ann's dialog does not show Bob with a Block button");
            Shot(annScreen, "copaint-8-ann-players");
            bobScreen.Click(47, 44);
            Assert.True(guest.WaitForLog("menu: shows tab 0", 2, TimeSpan.FromSeconds(60)), "Bob did not get back to the menu");
            Assert.True(WindowApp.WaitForScreen(annScreen, BobGone, TimeSpan.FromSeconds(20)),
                "Ann still sees Bob playing after he left");
            Shot(annScreen, "copaint-9-ann-bob-left");

            // Bob comes back with the number (his name is kept); Ann blocks him and he gets the session-end dialog.
            Thread.Sleep(1500);
            bobScreen.Key("j");
            Thread.Sleep(1200);
            bobScreen.Type(number);
            bobScreen.Key("Return");
            Assert.True(guest.WaitForLog($"multiplayer: playing in session {number}", 2, TimeSpan.FromSeconds(60)), "Bob did not join again");
            Assert.True(WindowApp.WaitForScreen(annScreen, BobShown, TimeSpan.FromSeconds(20)),
                "Ann does not see Bob back");
            annScreen.Click(BobsBlock.X, BobsBlock.Y);
            Assert.True(guest.WaitForLog($"multiplayer: session {number} ended for this device (code {MPlayerConfig.ERROR_SESSION_NO_ACCESS_RIGHTS})", 1,
                TimeSpan.FromSeconds(30)), "Bob was not told he was blocked");
            Thread.Sleep(1000);
            Shot(annScreen, "copaint-10-ann-blocked-bob");
            Shot(bobScreen, "copaint-11-bob-session-ended");
            bobScreen.Click(640, 478);
            Thread.Sleep(800);
            var alone = Shot(bobScreen, "copaint-12-bob-plays-alone");
            Assert.True(alone.GetPixel(100, 400).G > 200, "the session-end dialog (and its dimming) did not go");
        }
        finally
        {
            guest.Stop();
            host.Stop();
        }
    }

    /// <summary>The multiplayer bar's participants button, and the Block button of the dialog's second row.</summary>
    private static readonly Vector2 Players = new(848, 124), BobsBlock = new(762, 280);

    /// <summary>The participants dialog is up: its white card in the middle, the game dimmed beside it.</summary>
    private static bool DialogOpen(ImageData s) => WindowApp.IsWhite(s.GetPixel(400, 450)) && s.GetPixel(200, 450).G < 200;

    /// <summary>The dialog shows a second participant with a Block button (quiet pill colour on the white card).</summary>
    private static bool BobShown(ImageData s)
    {
        var p = s.GetPixel((int)BobsBlock.X, (int)BobsBlock.Y);
        return DialogOpen(s) && !WindowApp.IsWhite(p) && p.R > 200 && p.G > 190;
    }

    private static bool BobGone(ImageData s) => DialogOpen(s) && WindowApp.IsWhite(s.GetPixel((int)BobsBlock.X, (int)BobsBlock.Y));

    private static int StoredPieces(string path)
    {
        if (!File.Exists(path)) return 0;
        try
        {
            return ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList.Count;
        }
        catch (Exception e) when (e is DataFileException or IOException)
        {
            return 0;
        }
    }

    /// <summary>True when the picture area of the two screens differs in more than a few hundred pixels.</summary>
    private static bool Differs(ImageData a, ImageData b)
    {
        int changed = 0;
        for (int y = 160; y < 560; y += 2)
            for (int x = 100; x < 1180; x += 2)
                if (!a.GetPixel(x, y).Equals(b.GetPixel(x, y))) changed++;
        return changed > 200;
    }

    private ImageData Shot(XvfbScreen screen, string name)
    {
        var image = screen.Capture();
        File.WriteAllBytes(Path.Combine(_shots, name + ".png"), ImageCodec.EncodePng(image));
        return image;
    }
}
