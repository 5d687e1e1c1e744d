using System.Globalization;
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Foundation.Files;
using EboPaint.Game;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.CrashWriter;

/// <summary>
/// Plays the game headless on an artwork whose package is in the data folder, as fast as frames run, until it is
/// killed: it taps the next piece of the selected number every few frames through the game's own input, and the game
/// saves its progress every two seconds of its clock as it always does. It prints one line per event, flushed at
/// once: "loaded i,j,…" (the pieces the game shows coloured on opening, in stored order), "colored i" after each
/// fill, "asked n" when the game asks for a save of its first n coloured pieces, and "saved n" once that save (and
/// any before it) is wholly on disk.
/// </summary>
public static class GamePlayer
{
    public const string Mode = "game";
    public const int Width = 640;
    public const int Height = 480;

    /// <summary>Frames from one tap to the next: a tap takes two (press, release), the rest let the game move on.</summary>
    private const int FramesPerTap = 10;

    private static readonly object Output = new();

    public static int Run(string dataFolder, int itemID)
    {
        using var host = HeadlessHost.Create(Width, Height);
        host.Redraw.SkipUnchangedFrames = true;
        var paths = AppPaths.Resolve(dataFolder);
        GlobalData.Initialize(paths, new DeploymentSettings());
        GlobalGameState.Load(PreferenceStore.Open(paths));
        GlobalData.InitGlobalData();
        DeviceUtil.Configure(new DeviceFacts(Width, Height, 0f, "desktop", "kill test", "Linux"));
        GlobalPopupController.Install(host);
        host.Scenes.Register("Return", () => new ReturnScene());
        host.Scenes.Register(GameScene.SceneName, () => new GameScene("Return"));
        GlobalData.selectedGameData = new GameData { itemID = itemID };
        host.Scenes.Load(GameScene.SceneName);
        if (!host.StepUntil(() => host.Scenes.Active is GameScene { Controller.IsLoaded: true }, 60))
        {
            Console.Error.WriteLine("the game did not load");
            return 1;
        }
        host.StepSeconds(0.3f);
        var game = ((GameScene)host.Scenes.Active!).Controller;
        Print("loaded " + string.Join(",", game.onprogress.dataList));

        string progress = GlobalData.PathOf(GameData.GetOnProgress(itemID));
        int asked = game.totalFinishedRegions;
        for (long frame = 0; ; frame++)
        {
            // The 50th piece of the day brings up the day's reward; a player closes it and plays on.
            if (GlobalPopupController.keepInstance?.pnlDailyReward is { IsShown: true } daily)
            {
                host.Click(daily.btnCloseDailyReward.ScreenRect.Center);
                host.Step(10);
            }
            if (frame % FramesPerTap == 0 && NextPiece(game) is { } piece)
            {
                host.Click(ScreenOf(game, piece));
                if (piece.colored) Print($"colored {piece.PieceIndex}");
            }
            else
            {
                host.Step();
            }
            if (game.totalFinishedRegions == asked) continue;
            asked = game.totalFinishedRegions;
            int count = asked;
            Print($"asked {count}");
            AtomicFile.WhenPendingWritesDone(progress).ContinueWith(_ => Print($"saved {count}"), TaskScheduler.Default);
        }
    }

    /// <summary>An uncoloured piece of the selected number, or null while none is selected (between two numbers).</summary>
    private static VisualRegion? NextPiece(SampleSVGTest game) =>
        game.suspendLayout || game.gameFinished ? null : game.activeColorController?.regionManager?.visualRegions.FirstOrDefault();

    /// <summary>Where a piece's label point, which lies inside it, is on the screen.</summary>
    private static Vector2 ScreenOf(SampleSVGTest game, VisualRegion piece)
    {
        var rect = piece.texturePiece.rect;
        var local = new Vector2(rect.X / 20f - game.originImageWidth / 40f, game.originImageHeight / 40f - rect.Y / 20f);
        return game.MainCamera.WorldToScreen(game.currentMap.ToWorld(local));
    }

    private static void Print(string line)
    {
        lock (Output)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }

    /// <summary>The parsed form of a line the player printed; Kind is null for anything else (a line cut by the kill).</summary>
    public static (string? Kind, int Number, IReadOnlyList<int> Pieces) Parse(string line)
    {
        var parts = line.Split(' ', 2);
        if (parts.Length == 2 && parts[0] == "loaded")
        {
            var pieces = new List<int>();
            foreach (var p in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int piece)) return (null, 0, []);
                pieces.Add(piece);
            }
            return ("loaded", pieces.Count, pieces);
        }
        if (parts.Length == 2 && parts[0] is "colored" or "asked" or "saved"
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return (parts[0], n, []);
        return (null, 0, []);
    }

    private sealed class ReturnScene() : Scene("Return");
}
