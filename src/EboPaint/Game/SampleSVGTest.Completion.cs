using System.Collections;
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.State.Sound;
using Material = EboPaint.Engine.Rendering.Material;

namespace EboPaint.Game;

public sealed partial class SampleSVGTest
{
    public const string SHARE_IMAGE_TITLE = "Vantu Time - Ebo Paint by Number";
    public const string SHARE_IMAGE_CONTENT = "Happy coloring with \"Ebo Paint by Number\"";
    public const string SaveImageErrorToast = "Oops...save image error\nPlease accept all permission and try again...";
    public const string SaveImageDoneToast = "Save image successfully...";

    /// <summary>How a rendered picture is stored: JPEG for files only the app reads back, PNG for pictures the player keeps.</summary>
    public enum PictureFormat { Jpeg, Png }

    /// <summary>Set while an export or a share is being rendered, so a second click does not start another.</summary>
    private bool exporting;

    /// <summary>The completion routine: saves the result, marks the artwork finished, reports it, shows the finished view.</summary>
    public IEnumerator AsyncGameFinished()
    {
        EndSpecialGift();
        yield return WaitOneFrame.Instance;
        if (gameChanged)
        {
            yield return AsyncSaveDocument(SAVE_TEXTURE_WIDTH);
            WriteProgressNow();
            GlobalData.OnArtCompleted(currentGame!);
            services.Analytics.AnalyticsCompletedArt(currentGame!.itemID);
            services.PlayReports.StatUserPlay(currentGame, onprogress.dataList.Count, true);
        }
        regionMap = null;
        if (gameChanged) ShowFinishedView(animate: true);
        else ShowFinishedView(animate: false);
    }

    /// <summary>
    /// The finished view: the bars leave, the whole picture comes back into view above the finished controls (on a
    /// desktop window there is seldom room for them under the picture at its starting framing), and the controls
    /// fade in.
    /// </summary>
    private void ShowFinishedView(bool animate)
    {
        ui.touchZoneController.SetTouchEnable(false);
        LayOutFinishedControls();
        var (size, position) = FinishedFraming();
        if (!animate)
        {
            ui.HideBarsForFinishedView(0f);
            MainCamera.OrthographicSize = size;
            MainCamera.Position = position;
            currentMap.Position = originMapPosition;
            ui.FadeInFinishedControls();
            return;
        }
        ui.HideBarsForFinishedView(0.3f);
        var host = Host!;
        host.Tweens.Float(MainCamera.OrthographicSize, size, 0.3f, s => MainCamera.OrthographicSize = s, Ease.OutCubic).SetOwner(this);
        host.Tweens.Vector(MainCamera.Position, position, 0.3f, p => MainCamera.Position = p, Ease.OutCubic).SetOwner(this);
        host.Tweens.Vector(currentMap.Position, originMapPosition, 0.3f, p => currentMap.Position = p, Ease.OutCubic).SetOwner(this)
            .OnComplete(() =>
            {
                ui.FadeInFinishedControls();
                ui.pictureView.Celebrate();
            });
    }

    /// <summary>The camera that shows the whole picture, with a margin, in the window above the finished controls.</summary>
    public (float Size, Vector2 Position) FinishedFraming()
    {
        var (sw, sh) = Host!.Graphics.ScreenSize;
        var area = ui.FinishedPictureArea();
        float w = originImageWidth / 20f, h = originImageHeight / 20f;
        if (area.Width <= 0 || area.Height <= 0 || w <= 0 || h <= 0) return (maxCameraSize, originCameraPosition);
        float ppu = MathF.Min(area.Width / w, area.Height / h);
        float size = sh / (2f * ppu);
        var screenCenter = new Vector2(sw / 2f, sh / 2f);
        var offset = (screenCenter - area.Center) / ppu;
        return (size, originMapPosition + new Vector2(offset.X, -offset.Y));
    }

    /// <summary>Renders the picture and keeps it as the artwork's progress picture, which the menu shows in place of the thumbnail.</summary>
    public IEnumerator AsyncSaveDocument(int imageWidth)
    {
        if (currentGame is not { } game) yield break;
        yield return RenderToFile(GlobalData.PathOf(GameData.GetThumbUrl(game.itemID)), imageWidth, PictureFormat.Jpeg, keepSelection: false);
    }

    /// <summary>Renders the picture into <paramref name="saveFile"/> (the selected number is deselected first).</summary>
    public IEnumerator AsyncDrawImage(string saveFile, int imageWidth, PictureFormat format = PictureFormat.Jpeg)
    {
        yield return WaitOneFrame.Instance;
        yield return RenderToFile(saveFile, imageWidth, format, keepSelection: false);
    }

    /// <summary>Renders the picture into <paramref name="saveFile"/> while play goes on: the marks are off for the picture only.</summary>
    public IEnumerator AsyncDrawImageResumeFocus(string saveFile, int imageWidth, PictureFormat format = PictureFormat.Png)
    {
        yield return WaitOneFrame.Instance;
        yield return RenderToFile(saveFile, imageWidth, format, keepSelection: true);
        if (activeColorController?.regionManager is { } selected)
            foreach (var region in selected.visualRegions) region.svgItem.SetInt(Material.ShowHint, 1);
    }

    /// <summary>Whether the last render reached its file.</summary>
    public bool LastRenderSaved { get; private set; }

    private IEnumerator RenderToFile(string saveFile, int imageWidth, PictureFormat format, bool keepSelection)
    {
        LastRenderSaved = false;
        if (keepSelection)
        {
            if (activeColorController?.regionManager is { } selected)
                foreach (var region in selected.visualRegions) region.svgItem.SetInt(Material.ShowHint, 0);
        }
        else
        {
            DeselectActive();
        }
        var render = ui.pictureView.RequestRender(PictureSize(imageWidth), currentMap.Position, originImageHeight / 40f);
        yield return WaitOneFrame.Instance;
        yield return render;
        if (render.Image is not { } image)
        {
            EngineLog.Warn($"game: nothing was rendered for {Path.GetFileName(saveFile)}");
            yield break;
        }
        yield return WaitOneFrame.Instance;
        var write = Task.Run(() => WritePicture(saveFile, image, format));
        yield return new WaitUntil(() => write.IsCompleted);
        LastRenderSaved = write.IsCompletedSuccessfully && write.Result;
        yield return WaitOneFrame.Instance;
    }

    /// <summary>The rendered picture's size: <paramref name="imageWidth"/> wide, its height in the picture's proportion.</summary>
    public (int Width, int Height) PictureSize(int imageWidth) =>
        (imageWidth, Math.Max(1, (int)((long)imageWidth * originImageHeight / Math.Max(1, originImageWidth))));

    private static bool WritePicture(string path, ImageData image, PictureFormat format)
    {
        try
        {
            var bytes = format == PictureFormat.Png ? ImageCodec.EncodePng(image) : ImageCodec.EncodeJpeg(image);
            EboPaint.Foundation.Files.AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.Error($"game: the picture {Path.GetFileName(path)} could not be written", e);
            return false;
        }
    }

    public void OnButtonSave720Clicked() => StartExport(X720_IMAGE_WIDTH, "save_x720", "X720_{0}.png");

    public void OnButtonSave2048Clicked() => StartExport(X2048_IMAGE_WIDTH, "save_x2048", "X2048_{0}.png");

    private void StartExport(int width, string analyticsName, string nameFormat)
    {
        SoundManager.PlayButtonClicked();
        if (exporting) return;
        services.Analytics.AnalyticsSaveArt(analyticsName);
        StartRoutine(AsyncSaveImage(width, nameFormat));
    }

    private IEnumerator AsyncSaveImage(int width, string nameFormat)
    {
        exporting = true;
        string temp = GlobalData.PathOf(TMP_FILE);
        yield return AsyncDrawImage(temp, width, PictureFormat.Png);
        exporting = false;
        if (!LastRenderSaved || !File.Exists(temp))
        {
            ShowToast(SaveImageErrorToast, 2f);
            yield break;
        }
        string name = string.Format(System.Globalization.CultureInfo.InvariantCulture, nameFormat, currentGame!.itemID);
        ui.gallery.SaveImage(temp, Constant.AlbumName, name, OnSaveImageToGalleryFinished);
    }

    /// <summary>The gallery saver's answer.</summary>
    public void OnSaveImageToGalleryFinished(bool success, string path)
    {
        ShowToast(success ? SaveImageDoneToast : SaveImageErrorToast, 2f);
        if (success) ui.ShowSavedPicture(path);
    }

    public void OnButtonShareClicked()
    {
        SoundManager.PlayButtonClicked();
        if (exporting) return;
        StartRoutine(AsyncSharePicture());
    }

    private IEnumerator AsyncSharePicture()
    {
        exporting = true;
        string temp = GlobalData.PathOf(TMP_FILE);
        yield return AsyncDrawImage(temp, X720_IMAGE_WIDTH, PictureFormat.Png);
        exporting = false;
        if (!LastRenderSaved || !File.Exists(temp))
        {
            ShowToast(SaveImageErrorToast, 2f);
            yield break;
        }
        string name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "X720_{0}.png", currentGame!.itemID);
        ui.sharePanel.Share(temp, name, SHARE_IMAGE_TITLE, SHARE_IMAGE_CONTENT);
    }

    /// <summary>The play record, sent once three minutes into a visit unless the artwork was finished first.</summary>
    private void UpdateCommitArtPlay()
    {
        if (alreadyCommitArtPlay || !IsLoaded) return;
        if (gameFinished)
        {
            alreadyCommitArtPlay = true;
            return;
        }
        if (Now - commitArtPlay < 180) return;
        alreadyCommitArtPlay = true;
        if (currentGame is not null) services.PlayReports.CommitArtPlay(currentGame);
    }
}
