using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Storage;
using EboPaint.Game;
using EboPaint.Startup;
using EboPaint.Services.Consent;
using EboPaint.State;
using EboPaint.Testing;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace EboPaint.Tests.Game;

/// <summary>
/// The app itself, started with --open on a small artwork planted in a fresh data folder, played to the end in its
/// real window with real X pointer events (each click a press held for 50 ms, then a release): every piece clicked
/// in turn, the finished view, both exports and a share, then the files checked. Where each piece is comes from the
/// package (its label point lies inside it) and the camera's fit rule; where the finished view's buttons are comes
/// from the same scene laid out headlessly at the window's size.
/// </summary>
public sealed class GameWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = AppRunner.WindowWidth;
    private const int Height = AppRunner.WindowHeight;
    private static readonly TimeSpan Held = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _root = Directory.CreateTempSubdirectory("ebo-window-game-").FullName;
    private Process? _app;

    public void Dispose()
    {
        if (_app is { HasExited: false }) _app.Kill(entireProcessTree: true);
        _app?.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [MouseFact]
    public void A_player_colours_an_artwork_to_the_end_in_the_window_saves_both_sizes_and_shares()
    {
        var clock = Stopwatch.StartNew();
        var artwork = TestArtworks.Grid;
        string data = Path.Combine(_root, "data"), pictures = Path.Combine(_root, "Pictures"), opened = Path.Combine(_root, "opened.txt");
        Directory.CreateDirectory(data);
        artwork.InstallInto(data);
        // The player answered the privacy choices on an earlier start (the menu's window test answers them).
        new ConsentInformation(null, new PreferenceStore(Path.Combine(data, PreferenceStore.FileName))).Save(new ConsentChoices(false, false, false));
        var pieces = PiecesOnScreen(data, artwork.ItemID);
        var buttons = FinishedViewButtons(artwork);

        using var mouse = FakeMouse.Open() ?? throw new XunitException("the test display cannot be opened");
        _app = StartApp(data, artwork.ItemID, pictures, opened);
        nint window = WaitFor(() => mouse.FindWindow(AppRunner.WindowTitle), w => w != 0 && mouse.Capture(w, Width, Height) is not null, "the game's window to open");

        // Each number in palette order, each of its pieces in turn; the game selects the next number by itself.
        foreach (var piece in pieces.OrderBy(p => p.Number).ThenBy(p => p.Index))
            ClickUntil(mouse, window, piece.Point, () => Near(Pixel(mouse, window, piece.Point), piece.Color), $"piece {piece.Index} of number {piece.Number} to take its colour");

        // The finished view: the bars slide away and the picture stands alone with its controls.
        // Where the back button was, left of any picture.
        var topBar = new Vector2(GameTopBar.BarHeight / 2f, GameTopBar.BarHeight / 2f);
        WaitFor(() => Pixel(mouse, window, topBar), c => Near(c, Theme.Background), "the top bar to slide away", mouse, window);
        string album = Path.Combine(pictures, Constant.AlbumName);
        string small = Path.Combine(album, $"X720_{artwork.ItemID}.png"), large = Path.Combine(album, $"X2048_{artwork.ItemID}.png");
        ClickUntil(mouse, window, buttons.Save, () => File.Exists(small), "the 720-pixel picture to be saved");
        ClickUntil(mouse, window, buttons.SaveHd, () => File.Exists(large), "the 2048-pixel picture to be saved");
        AssertPicture(small, 720);
        AssertPicture(large, 2048);

        File.Delete(small);
        ClickUntil(mouse, window, buttons.Share, () => File.Exists(small), "the shared picture to be saved");
        AssertPicture(small, 720);
        // The share panel opens with a short animation once the picture is ready.
        Thread.Sleep(1000);
        ClickUntil(mouse, window, buttons.OpenFolder, () => File.Exists(opened), "the pictures folder to be opened");
        Assert.Equal(new Uri(album).AbsoluteUri, File.ReadAllText(opened).Trim());
        Click(mouse, window, buttons.Done);

        var stored = ZipUtil.TryReadDocument<IntDataList>(Path.Combine(data, GameData.GetOnProgress(artwork.ItemID)), Constant.LocalPassword, out var problem);
        Assert.True(stored is not null, $"the progress document does not open: {problem}");
        Assert.Equal(pieces.Select(p => p.Index).Order(), stored.dataList.Order());
        Assert.True(File.Exists(Path.Combine(data, GameData.GetThumbUrl(artwork.ItemID))), "no progress picture was kept");
        output.WriteLine($"{pieces.Count} pieces coloured, both sizes saved and shared in {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Each piece's label point on the screen at the fitted camera, its number and its colour, read from the package.</summary>
    private static List<(int Index, int Number, Vector2 Point, Color Color)> PiecesOnScreen(string data, int itemID)
    {
        var read = ArtworkPackageReader.ReadDocuments(new ArtworkPackageFiles(data, itemID), Constant.Password);
        var colors = read.Value?.Colors ?? throw new XunitException($"the package does not read: {read.Problem?.Message}");
        float w = colors.width, h = colors.height;
        // The drawing area between the bars, less its margins; at the reference size the canvas scale is 1.
        var area = new RectF(GameSceneObjects.ContentMargin, GameTopBar.BarHeight + GameSceneObjects.ContentMargin,
            Width - 2 * GameSceneObjects.ContentMargin,
            Height - GameTopBar.BarHeight - GameSceneObjects.PaletteHeight - 2 * GameSceneObjects.ContentMargin);
        // The fit: a picture taller than the area in proportion fills its height, a wider one shows a tenth of the
        // canvas's reference width, 128 world units (20 document pixels each) across the window.
        float halfHeight = h / w > area.Height / area.Width ? h / 40f * Height / area.Height : Width * 54f / 1080f * Height / Width;
        float pixelsPerUnit = Height / (2f * halfHeight);
        return colors.dataList.SelectMany(n => n.pieces.Select(p =>
        {
            var local = new Vector2(p.rect.X / 20f - w / 40f, h / 40f - p.rect.Y / 20f);
            var point = area.Center + new Vector2(local.X, -local.Y) * pixelsPerUnit;
            return (p.pieceIndex, n.number, point, PieceColors.Parse(p.color, PieceColors.ParseOrBlack(n.color)));
        })).ToList();
    }

    /// <summary>The finished view's and the share panel's buttons, laid out by the same scene headlessly at the window's size.</summary>
    private static (Vector2 Save, Vector2 SaveHd, Vector2 Share, Vector2 OpenFolder, Vector2 Done) FinishedViewButtons(TestArtwork artwork)
    {
        using var f = GameFixture.Open(artwork, width: Width, height: Height);
        foreach (int number in f.Game.visualRegions.Select(r => r.texturePiece.colorNumber).Distinct().Order().ToList())
        {
            if (f.Game.visualRegionManagers.Count == 0) break;
            f.Select(number);
            foreach (var piece in f.PiecesOf(number).Where(p => !p.colored).ToList()) f.TapPiece(piece.PieceIndex);
        }
        // Completion renders and writes its picture off the frame thread: wait for it in real time, then for the
        // finished controls to slide in.
        var controls = f.Ui.pnlFinishedControls;
        Assert.True(f.Host.StepUntil(() => f.Game.gameFinished && controls.ActiveSelf, 60f), "the headless twin did not finish");
        f.Host.StepSeconds(3f);
        var places = (controls.btnSave720.ScreenRect.Center, controls.btnSave2048.ScreenRect.Center, controls.btnShare.ScreenRect.Center);
        f.Host.Click(places.Item3);
        var share = f.Ui.sharePanel;
        Assert.True(f.Host.StepUntil(() => share.ActiveSelf, 60f), "the headless twin's share panel did not open");
        f.Host.StepSeconds(1.5f);
        return (places.Item1, places.Item2, places.Item3, share.btnOpenFolder.ScreenRect.Center, share.btnDone.ScreenRect.Center);
    }

    private Process StartApp(string data, int itemID, string pictures, string opened)
    {
        string config = Path.Combine(_root, "config"), bin = Path.Combine(_root, "bin");
        Directory.CreateDirectory(config);
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{pictures}\"\n");
        // The desktop's handler for folders, as far as the app can tell: it notes what it was asked to open.
        string handler = Path.Combine(bin, "xdg-open");
        File.WriteAllText(handler, $"#!/bin/sh\nprintf '%s\\n' \"$1\" > '{opened}.part' && mv '{opened}.part' '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "EboPaint"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _root,
        };
        foreach (var arg in new[] { "--data-dir", data, "--open", itemID.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(arg);
        start.Environment["XDG_CONFIG_HOME"] = config;
        start.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        var app = Process.Start(start) ?? throw new XunitException("the app did not start");
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        return app;
    }

    /// <summary>Clicks at <paramref name="point"/> until <paramref name="done"/> holds, again every so often (the game may still be loading or switching numbers).</summary>
    private void ClickUntil(FakeMouse mouse, nint window, Vector2 point, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            Click(mouse, window, point);
            for (int i = 0; i < 12; i++)
            {
                if (done()) return;
                Thread.Sleep(50);
            }
        }
        Fail(mouse, window, $"waited {Patience.TotalSeconds} s for {what}");
    }

    private void Click(FakeMouse mouse, nint window, Vector2 point)
    {
        if (_app is { HasExited: true }) throw new XunitException($"the app stopped with exit code {_app.ExitCode}");
        mouse.MoveTo(window, (int)MathF.Round(point.X), (int)MathF.Round(point.Y));
        Thread.Sleep(30);
        mouse.Press(FakeMouse.Left, Held);
    }

    private T WaitFor<T>(Func<T> read, Func<T, bool> done, string what, FakeMouse? mouse = null, nint window = 0)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            var value = read();
            if (done(value)) return value;
            if (_app is { HasExited: true }) throw new XunitException($"the app stopped with exit code {_app.ExitCode} while waiting for {what}");
            Thread.Sleep(50);
        }
        if (mouse is not null) Fail(mouse, window, $"waited {Patience.TotalSeconds} s for {what}");
        throw new XunitException($"waited {Patience.TotalSeconds} s for {what}");
    }

    private static Color Pixel(FakeMouse mouse, nint window, Vector2 point)
    {
        var shot = mouse.Capture(window, Width, Height);
        return shot?.GetPixel((int)point.X, (int)point.Y).ToColor() ?? Color.Clear;
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary>Real PNG data of the given width, square as the picture is.</summary>
    private static void AssertPicture(string path, int width)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan().StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), $"{Path.GetFileName(path)} is not PNG data");
        var image = ImageCodec.TryDecode(bytes, out var problem);
        Assert.True(image is not null, $"{Path.GetFileName(path)} does not decode: {problem}");
        Assert.Equal((width, width), (image.Width, image.Height));
    }

    private void Fail(FakeMouse mouse, nint window, string message)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"ebo-window-game-{Environment.ProcessId}.png");
        if (mouse.Capture(window, Width, Height) is { } image) File.WriteAllBytes(shot, ImageCodec.EncodePng(image));
        throw new XunitException($"{message} (the window as it was: {shot})");
    }
}
