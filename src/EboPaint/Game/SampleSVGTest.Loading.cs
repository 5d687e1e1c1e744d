using System.Collections;
using System.Diagnostics;
using System.Numerics;
using EboPaint.Assets;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Routines;
using EboPaint.MPlayer;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

public sealed partial class SampleSVGTest
{
    public const string LoadFailedMessage = "oops... load resources failed\nplease try delete resources and load again...";

    /// <summary>Main-thread time the piece building may take per frame before it waits for the next one.</summary>
    public static readonly TimeSpan BuildBudgetPerFrame = TimeSpan.FromMilliseconds(8);

    /// <summary>Frames the piece-building step waited, and their time (the loading benchmark reads these).</summary>
    public LoadFigures Figures { get; } = new();

    private IEnumerator AsyncLoad()
    {
        yield return WaitOneFrame.Instance;

        currentGame = GlobalData.selectedGameData;
        if (currentGame is null)
        {
            FailLoading("no artwork was selected");
            yield break;
        }
        PrepareHighlightColors();
        yield return WaitOneFrame.Instance;

        string regionPath = GlobalData.PathOf(GameData.GetRegionUrl(currentGame.itemID));
        onprogress = ReadProgress();
        var request = Host!.Textures.RequestImage(TextureFileUrl(regionPath), ImageLimits.RegionMap);
        yield return request;

        if (request.Image is not { } pixels)
        {
            FailLoading($"the region map could not be decoded: {request.Error}");
            yield break;
        }
        regionMap = RegionMap.FromRgba(pixels.Width, pixels.Height, pixels.Pixels);
        var documents = ReadDocuments(out string? failure);
        if (documents is null)
        {
            FailLoading(failure!);
            yield break;
        }
        (colorNumberDataList, mdl) = documents.Value;
        if (MPlayerRequestHandler.mplayEnable) AppendMessageToOnProgress(MPlayerRequestHandler.colorMessages);
        originImageWidth = colorNumberDataList.width;
        originImageHeight = colorNumberDataList.height;
        if (DeviceUtil.IsTablet()) ui.InsetContentForTablet(155f, OFFSET_TABLET_PADDING);
        yield return WaitOneFrame.Instance;

        FitCamera();
        currentVisibleFontSize = defaultVisibleFontSize;
        currentCameraSize = MainCamera.OrthographicSize;
        ui.touchZoneController.SetTouchZoneDelegate(this);
        originMapPosition = currentMap.Position;
        BuildFontLevels(EmbeddedTexts.FontSize);
        CenterCameraOnContent();
        LayOutFinishedControls();
        ui.btnHint.SetAmount(GlobalGameState.GetHintAmount());
        ui.btnFill.SetAmount(GlobalGameState.GetFillAmount());
        // In a session the first exchange answers before the pieces are built, so its pieces are built coloured.
        if (MPlayerRequestHandler.mplayEnable) yield return AsyncFirstRefresh();
        yield return ContinueStartNormal();
    }

    /// <summary>The second half of loading: builds the pieces, the palette, selects the first number and hands over.</summary>
    public IEnumerator ContinueStartNormal()
    {
        yield return WaitOneFrame.Instance;
        yield return AsyncLoadText(colorNumberDataList!);

        ui.hscrollViewController.hscrollViewDelegate = this;
        ui.hscrollViewController.PrepareListGameData(visualRegionManagers);
        if (ui.hscrollViewController.GetFirstVisibleCard() is ColorNumberController first)
        {
            StartRoutine(AsyncSelectColorNumber(first, 0.1f));
            yield return WaitOneFrame.Instance;
        }
        originMapPosition = currentMap.Position;
        originCameraPosition = MainCamera.Position;

        if (visualRegionManagers.Count == 0) StartRoutine(AsyncGameFinished());
        if (visualRegionManagers.Count > 0 && MPlayerRequestHandler.mplayEnable) StartRoutine(AsyncProcessMPlayerOnStart());
        else DisableMPlayerOnStart();
        ui.touchZoneController.SetTouchEnable(true);
        IsLoaded = true;
        GlobalPopupController.CloseFullScreenPopup(OnLoadCompleted);
        if (visualRegionManagers.Count > 0) EnableSaveGameProgress();
    }

    /// <summary>True when this frame's share of the building is spent: counted, and the budget starts again for the next frame.</summary>
    private bool BuildFrameSpent(Stopwatch budget)
    {
        if (budget.Elapsed < BuildBudgetPerFrame) return false;
        Figures.CountBuildFrame(budget.Elapsed);
        budget.Restart();
        return true;
    }

    /// <summary>Every piece with the index of its number and of its mesh record (the k-th piece in document order).</summary>
    private static IEnumerable<(int Number, TexturePiece Piece, int Record)> PiecesInDocumentOrder(ColorNumberDataList colors)
    {
        int record = 0;
        for (int n = 0; n < colors.dataList.Count; n++)
            foreach (var piece in colors.dataList[n].pieces)
                yield return (n, piece, record++);
    }

    /// <summary>Builds the numbers, the pieces with their meshes, and the labels shown from the start.</summary>
    public IEnumerator AsyncLoadText(ColorNumberDataList colors)
    {
        yield return WaitOneFrame.Instance;
        int total = colors.dataList.Sum(n => n.pieces.Count);
        yield return WaitOneFrame.Instance;
        yield return WaitOneFrame.Instance;

        picture = new PiecePicture(Host!.Graphics.RegularFont, LabelCellSize(colors));
        ui.pictureView.Picture = picture;
        ApplyHighlightColors();
        var colored = new HashSet<int>(onprogress.dataList);
        var topLeft = new Vector2(-originImageWidth / 40f, originImageHeight / 40f);
        var budget = Stopwatch.StartNew();
        var managers = colors.dataList.Select(n => new VisualRegionManager(n, ui.greyWeights)).ToArray();
        // Pieces overlap: a piece with a higher pieceIndex covers those below it, as the region map and the
        // authoring stack them. The batch draws in the order pieces are added, so they go in by pieceIndex.
        var meshes = new PieceMesh[total];
        foreach (var (number, piece, record) in PiecesInDocumentOrder(colors).OrderBy(p => p.Piece.pieceIndex))
        {
            var grey = PieceColors.Parse(piece.gray, managers[number].grayScaleColor);
            meshes[record] = picture.Add(MeshVertices(mdl!.l[record], topLeft), mdl.l[record].z, grey);
            if (BuildFrameSpent(budget)) yield return WaitOneFrame.Instance;
        }
        int k = 0;
        for (int n = 0; n < colors.dataList.Count; n++)
        {
            var colorNumber = colors.dataList[n];
            var manager = managers[n];
            foreach (var piece in colorNumber.pieces)
            {
                var region = new VisualRegion(piece, meshes[k], PieceColors.Parse(piece.text, manager.textColor));
                region.svgItem.SetInt(Engine.Rendering.Material.ShowHint, 0);
                if (colored.Contains(piece.pieceIndex))
                {
                    region.colored = true;
                    manager.progress++;
                    PaintFinal(region, PieceColors.Parse(piece.color, manager.color));
                }
                else
                {
                    if (piece.fontSize < defaultVisibleFontSize) FontLevelOf(piece.fontSize)?.DicVisualRegion[piece.pieceIndex] = region;
                    else region.textItem = CreateText(piece, region.textColor);
                    manager.visualRegions.Add(region);
                }
                visualRegions.Add(region);
                k++;
                if (BuildFrameSpent(budget)) yield return WaitOneFrame.Instance;
            }
            if (manager.visualRegions.Count > 0) visualRegionManagers.Add(manager);
        }
        Figures.CountBuildFrame(budget.Elapsed);
        if (visualRegionManagers.Count > 0) visualRegions.Sort((a, b) => a.PieceIndex.CompareTo(b.PieceIndex));
        yield return WaitOneFrame.Instance;
        // Labels below the largest size are not made at load, so only a level that has some needs its hiding pass.
        foreach (var level in arrayFonts)
        {
            if (!level.DicVisualRegion.Values.Any(r => r.textItem is not null)) continue;
            yield return AsyncDisableText(level);
            yield return WaitOneFrame.Instance;
        }
        mdl = null;
        GC.Collect();
    }

    /// <summary>Deletes the artwork's colour document, region map and mesh document; the progress document stays.</summary>
    public void CleanResources()
    {
        if (currentGame is not { } game) return;
        foreach (var name in new[] { GameData.GetRawUrl(game.itemID), GameData.GetRegionUrl(game.itemID), GameData.GetMeshUrl(game.itemID) })
        {
            try
            {
                File.Delete(GlobalData.PathOf(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warn($"game: {name} could not be deleted: {e.Message}");
            }
        }
    }

    private IntDataList ReadProgress()
    {
        string path = GlobalData.PathOf(GameData.GetOnProgress(currentGame!.itemID));
        if (GlobalData.requestReplay || !File.Exists(path)) return IntDataList.Create();
        return ZipUtil.TryReadDocument<IntDataList>(path, Constant.LocalPassword, out _) ?? IntDataList.Create();
    }

    private (ColorNumberDataList, MDL)? ReadDocuments(out string? failure)
    {
        var read = ArtworkPackageReader.ReadDocuments(new ArtworkPackageFiles(GlobalData.DataFolder, currentGame!.itemID), Constant.Password);
        failure = read.Problem?.Message;
        return read.Value is { } documents ? (documents.Colors, documents.Meshes) : null;
    }

    /// <summary>The load failure: the region map goes, the package files are deleted (not the progress), a toast, the way out.</summary>
    private void FailLoading(string reason)
    {
        EngineLog.Warn($"game: artwork {currentGame?.itemID} could not be loaded: {reason}");
        regionMap = null;
        CleanResources();
        ShowToast(LoadFailedMessage, 2f);
        GlobalPopupController.CloseFullScreenPopup(null);
        ui.LeaveScene();
    }

    private static string TextureFileUrl(string path) => Engine.Rendering.TextureLoader.FileScheme + path;

    private static float[] MeshVertices(MD mesh, Vector2 offset)
    {
        var xy = new float[mesh.x.Length * 2];
        for (int v = 0; v < mesh.x.Length; v++)
        {
            xy[v * 2] = MeshScale.FromFixed(mesh.x[v]) + offset.X;
            xy[v * 2 + 1] = MeshScale.FromFixed(mesh.y[v]) + offset.Y;
        }
        return xy;
    }

    /// <summary>Labels are binned in cells about four typical label boxes wide.</summary>
    private static float LabelCellSize(ColorNumberDataList colors)
    {
        var sizes = colors.dataList.SelectMany(n => n.pieces).Select(p => p.rect.Width / 2000f).Where(s => s > 0).OrderBy(s => s).ToArray();
        return sizes.Length == 0 ? 4f : sizes[sizes.Length / 2] * 4f;
    }

    /// <summary>
    /// The camera fit: a picture taller than the drawing area in proportion fills its height; a wider one is shown
    /// with a visible width of a tenth of the canvas's reference width in world units, whatever its own width.
    /// In pixels, (H / 40) × screen height / area height is the camera's half height that makes the picture's
    /// height fill the area.
    /// </summary>
    public void FitCamera()
    {
        var area = ui.pnlContent.ScreenRect;
        var (sw, sh) = Host!.Graphics.ScreenSize;
        float w = originImageWidth, h = originImageHeight;
        if (area.Width <= 0 || area.Height <= 0 || w <= 0 || h <= 0 || sw <= 0 || sh <= 0) return;
        float rx = ui.canvas.Scaler.ReferenceResolution.X;
        maxCameraSize = h / w > area.Height / area.Width
            ? h / 40f * sh / area.Height
            : rx * 54f / 1080f * sh / sw;
        minCameraSize = maxCameraSize / DEFAULT_MAX_SCALE;
        MainCamera.OrthographicSize = maxCameraSize;
    }

    /// <summary>Puts the picture's centre under the drawing area's pivot.</summary>
    private void CenterCameraOnContent()
    {
        MainCamera.Position = Vector2.Zero;
        var pivot = MainCamera.ScreenToWorld(ui.ContentPivotScreen);
        MainCamera.Position = new Vector2(pivot.X, MainCamera.Position.Y - pivot.Y);
        originCameraPosition = MainCamera.Position;
    }

    /// <summary>Sizes the finished controls for the window and puts them under the picture as it stands at the fitted camera.</summary>
    private void LayOutFinishedControls()
    {
        var fitted = new Camera2D
        {
            Position = originCameraPosition,
            OrthographicSize = maxCameraSize,
            TargetSize = MainCamera.TargetSize,
            Viewport = MainCamera.Viewport,
        };
        float bottom = fitted.WorldToScreen(originMapPosition + new Vector2(0, -originImageHeight / 40f)).Y;
        ui.LayOutFinishedControls(bottom);
    }
}

/// <summary>What the piece-building step of loading cost: frames it spread over and their main-thread time.</summary>
public sealed class LoadFigures
{
    public int BuildFrames { get; private set; }
    public TimeSpan BuildTime { get; private set; }

    internal void CountBuildFrame(TimeSpan spent)
    {
        BuildFrames++;
        BuildTime += spent;
    }
}
