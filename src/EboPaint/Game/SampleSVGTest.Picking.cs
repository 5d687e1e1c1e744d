using System.Globalization;
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.MPlayer;
using EboPaint.State;
using EboPaint.State.Daily;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Game;

public sealed partial class SampleSVGTest
{
    /// <summary>How far (map pixels) a tap looks around itself for a piece of the selected number.</summary>
    public const int TapSearchRadius = 15;

    public const float SaveIntervalSeconds = 2f;

    public const string DailyHintsToast = "Congratolation!\nToday rewards ({0} hints booster) have been granted!!!";
    public const string DailyBothToast = "Congratolation!\nToday rewards ({0} hints, {1} fills booster) have been granted!!!";
    public const string DailyFillsToast = "Congratolation!\nToday rewards ({0} fills booster) have been granted!!!";

    /// <summary>A tap at a screen position: fills the nearest uncoloured piece of the selected number within reach.</summary>
    public void OnClicked(Vector3 screen)
    {
        var position = Flat(screen);
        if (suspendLayout || gameFinished) return;
        if (lookupActive)
        {
            DisarmPicker();
            StartRoutine(AsyncShowLookup(position));
            return;
        }
        if (activeColorController?.regionManager is not { } manager || regionMap is null) return;

        var local = MainCamera.ScreenToWorld(position) - currentMap.Position;
        var (x, y) = MapPoint(local);
        var hit = FindCandidate(manager, GetNeiboughts2(x, y, regionMap.Width, regionMap.Height, TapSearchRadius));
        if (hit is { colored: false }) OnRegionHit(manager, hit);
    }

    /// <summary>
    /// The region-map point under a point of the drawing root's space. One world unit is 10 map pixels, and the
    /// map's origin is the picture's bottom-left corner, half the map's size from the centre.
    /// </summary>
    public (int X, int Y) MapPoint(Vector2 local)
    {
        int w = regionMap?.Width ?? originImageWidth / 2, h = regionMap?.Height ?? originImageHeight / 2;
        return ((int)Math.Round((local.X + w / 20.0) * 10.0, MidpointRounding.ToEven),
            (int)Math.Round((local.Y + h / 20.0) * 10.0, MidpointRounding.ToEven));
    }

    /// <summary>The piece code at a map point (y up from the bottom edge), reading the nearest edge pixel outside the map.</summary>
    public int CodeAt(int x, int y) => regionMap!.CodeAt(x, y);

    private VisualRegion? FindCandidate(VisualRegionManager manager, List<Vector2> points)
    {
        foreach (var point in points)
        {
            int code = CodeAt((int)point.X, (int)point.Y);
            foreach (var region in manager.visualRegions)
                if (region.texturePiece.map == code) return region;
        }
        return null;
    }

    /// <summary>
    /// The points a tap at (x, y) looks at, nearest first: the point itself when its column or its row lies on the
    /// map, then ring after ring out to <paramref name="radius"/>, each ring's left and right columns bottom to top
    /// before its bottom and top rows left to right, clamped to the map with repeats left out.
    /// </summary>
    public static List<Vector2> GetNeiboughts2(int PositionX, int PositionY, int LimitWidth, int LimitHeight, int radius)
    {
        var points = new List<Vector2>(1 + 8 * radius * (radius + 1) / 2);
        var visited = new HashSet<long>();
        if ((PositionX >= 0 && PositionX < LimitWidth) || (PositionY >= 0 && PositionY < LimitHeight))
            points.Add(new Vector2(PositionX, PositionY));
        for (int i = 1; i <= radius; i++)
        {
            int minX = Math.Max(PositionX - i, 0), maxX = Math.Min(PositionX + i, LimitWidth - 1);
            int minY = Math.Max(PositionY - i, 0), maxY = Math.Min(PositionY + i, LimitHeight - 1);
            if (minX >= LimitWidth || maxX < 0 || minY >= LimitHeight || maxY < 0) continue;
            for (int k = minY; k <= maxY; k++)
            {
                Visit(points, visited, minX, k);
                Visit(points, visited, maxX, k);
            }
            for (int j = minX; j <= maxX; j++)
            {
                Visit(points, visited, j, minY);
                Visit(points, visited, j, maxY);
            }
        }
        return points;
    }

    private static void Visit(List<Vector2> points, HashSet<long> visited, int x, int y)
    {
        if (visited.Add(x * 10000L + y)) points.Add(new Vector2(x, y));
    }

    /// <summary>
    /// Colours a piece for good: into the progress, its label gone, its own colour, out of its number's list.
    /// A single piece (tapped here or by another participant) also pulses; a fill-all has its own wave.
    /// </summary>
    private void MarkColored(VisualRegionManager manager, VisualRegion region, bool pulse)
    {
        region.colored = true;
        onprogress.dataList.Add(region.PieceIndex);
        gameChanged = true;
        RemoveFromLabelLevel(region);
        DestroyLabel(region);
        OnSVGRegionFound(region);
        if (pulse) ui.pictureView.PulsePiece(region.svgItem);
        manager.visualRegions.Remove(region);
        manager.progress++;
    }

    /// <summary>Fills one piece of the selected number: progress, label, colour, card, the number's completion, the daily goal.</summary>
    public void OnRegionHit(VisualRegionManager visualRegionManager, VisualRegion hitRegion)
    {
        MarkColored(visualRegionManager, hitRegion, pulse: true);
        // During a session the palette changes without animation: others' pieces change it too.
        if (MPlayerRequestHandler.MPlayerActive()) activeColorController?.ImediatlyRefreshUI();
        else activeColorController?.RefreshUI();
        mplayerHandler.QueuePiece(hitRegion.PieceIndex);
        SoundManager.PlayFillRegion();
        if (visualRegionManager.progress >= visualRegionManager.PieceCount) OnColorFinished();
        CountDailyPiece();
    }

    /// <summary>Paints a piece in its final colour and takes its mark off.</summary>
    public void OnSVGRegionFound(VisualRegion visualRegion) =>
        PaintFinal(visualRegion, PieceColors.ParseOrBlack(visualRegion.texturePiece.color));

    private static void PaintFinal(VisualRegion region, Color color)
    {
        region.svgItem.MainColor = color;
        region.svgItem.OutlineColor = color;
        region.svgItem.SetInt(Engine.Rendering.Material.ShowHint, 0);
    }

    private void RemoveFromLabelLevel(VisualRegion region)
    {
        foreach (var level in arrayFonts)
        {
            if (level.FontSize != region.texturePiece.fontSize) continue;
            level.DicVisualRegion.Remove(region.PieceIndex);
            return;
        }
    }

    private void DestroyLabel(VisualRegion region)
    {
        if (region.textItem is { } label) picture?.Labels.Remove(label);
        region.textItem = null;
    }

    /// <summary>The selected number is complete: its card goes, the next number follows, or the game ends.</summary>
    public void OnColorFinished()
    {
        if (activeColorController is not { } card) return;
        if (card.regionManager is { } finished)
        {
            visualRegionManagers.Remove(finished);
            ui.pictureView.PulsePieces(visualRegions.Where(r => r.texturePiece.colorNumber == finished.Number).Select(r => r.svgItem).ToList());
        }
        if (MPlayerRequestHandler.MPlayerActive()) ui.hscrollViewController.ImmediatlyRemoveCard(card);
        else ui.hscrollViewController.RemoveCard(card);
        activeColorController = null;
        if (ui.hscrollViewController.GetCardCount() > 0)
        {
            StartRoutine(AsyncSelectNextColor(0.3f));
            SoundManager.PlayCompletedColor();
        }
        else if (!gameFinished)
        {
            OnGameFinished();
            SoundManager.PlayWinGame();
        }
    }

    /// <summary>The artwork is complete: saving stops, the completion routine starts.</summary>
    public void OnGameFinished()
    {
        mplayerHandler.QueueCompleted();
        DisableSaveGameProgress();
        gameFinished = true;
        StartRoutine(AsyncGameFinished());
        mplayerHandler.DisableMultiPlayer();
        ui.pnlMPlayer.SetActive(false);
        if (ui.pnlMPlayerUsers.IsOpen) ui.pnlMPlayerUsers.CloseDialog();
    }

    /// <summary>Counts one filled piece towards today's goal of 50; the 50th grants the day's boosters.</summary>
    private void CountDailyPiece()
    {
        int today = DeviceClock.DayNumber(DeviceClock.Today);
        if (today != todayDaily)
        {
            GlobalPopupController.EvalueDailyReward();
            todayDaily = GlobalGameState.GetDailyCommitment();
            todayTotalPieces = GlobalGameState.GetDailyCommitmentPieces();
            todayDaily = today;
        }
        if (todayTotalPieces >= DailyGoal.TARGET_PIECES) return;
        todayTotalPieces++;
        GlobalGameState.SetDailyCommitmentPieces(todayTotalPieces);
        if (todayTotalPieces < DailyGoal.TARGET_PIECES) return;

        var reward = GlobalPopupController.GetTodayDailyReward();
        SoundManager.PlayActionSuccess();
        GlobalGameState.SetHintAmount(GlobalGameState.GetHintAmount() + reward.totalHint);
        GlobalGameState.SetFillAmount(GlobalGameState.GetFillAmount() + reward.totalFill);
        ui.btnHint.SetAmount(GlobalGameState.GetHintAmount());
        ui.btnFill.SetAmount(GlobalGameState.GetFillAmount());
        ShowToast(DailyRewardToast(reward), 2f);
        GlobalPopupController.ShowDailyDialog();
    }

    /// <summary>The toast for today's reward, worded by which boosters it holds.</summary>
    public static string DailyRewardToast(DailyReward reward)
    {
        var c = CultureInfo.InvariantCulture;
        if (reward.totalFill == 0) return string.Format(c, DailyHintsToast, reward.totalHint);
        if (reward.totalHint != 0) return string.Format(c, DailyBothToast, reward.totalHint, reward.totalFill);
        return string.Format(c, DailyFillsToast, reward.totalFill);
    }

    public void EnableSaveGameProgress()
    {
        updateProgress = true;
        updateProgressTime = Now;
        totalFinishedRegions = onprogress.dataList.Count;
    }

    public void DisableSaveGameProgress() => updateProgress = false;

    /// <summary>Every 2 seconds while saving is on, writes the progress document when it grew since the last write.</summary>
    private void UpdateSaveGameProgress()
    {
        if (!updateProgress || Now - updateProgressTime < SaveIntervalSeconds) return;
        updateProgressTime = Now;
        if (onprogress.dataList.Count <= totalFinishedRegions) return;
        totalFinishedRegions = onprogress.dataList.Count;
        SaveProgressInBackground();
    }

    /// <summary>
    /// Writes a snapshot of the progress document off the main thread; writes of one file run in the order they were
    /// asked for, so the last save always wins, and each replaces the file whole or not at all.
    /// </summary>
    private void SaveProgressInBackground()
    {
        if (currentGame is not { } game) return;
        string json = Json.ToJson(onprogress);
        ZipUtil.AsyncWriteZipFile(GlobalData.PathOf(GameData.GetOnProgress(game.itemID)), Constant.LocalPassword, Constant.Raw, json);
    }

    /// <summary>Writes the progress document now; a failure is logged and the game goes on.</summary>
    private void WriteProgressNow()
    {
        if (currentGame is not { } game) return;
        try
        {
            ZipUtil.WriteZipFile(GlobalData.PathOf(GameData.GetOnProgress(game.itemID)), Constant.LocalPassword, Constant.Raw, Json.ToJson(onprogress));
        }
        catch (Exception e) when (e is DataFileException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"game: the progress of artwork {game.itemID} could not be saved", e);
        }
    }
}
