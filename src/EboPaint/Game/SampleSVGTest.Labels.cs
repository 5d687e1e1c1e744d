using System.Collections;
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Routines;

namespace EboPaint.Game;

public sealed partial class SampleSVGTest
{
    /// <summary>On-screen line height (pixels) from which a number reads comfortably; label levels open there.</summary>
    public const float ReadableLabelPixels = 12f;

    /// <summary>Main-thread time one level routine may spend on its labels per frame before it waits for the next.</summary>
    public static readonly TimeSpan LabelBudgetPerFrame = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// Builds one label level per size class below 48 from the size table: a level opens at the camera size at which
    /// its labels look as large as the class-48 labels did at the fitted camera, and no later than the camera size
    /// at which they reach <see cref="ReadableLabelPixels"/>.
    /// </summary>
    public void BuildFontLevels(string fontSizeJson)
    {
        arrayFonts.Clear();
        var table = Json.ParseOrNull<TMPFontSizeDataList>(fontSizeJson)?.arrayFontSize ?? [];
        var largest = table.FirstOrDefault(e => e.fontSize == defaultVisibleFontSize);
        if (largest is null || largest.width <= 0) return;
        float readable = MathF.Max(1f, ClassPixelsAtFit(defaultVisibleFontSize) / ReadableLabelPixels);
        foreach (var entry in table)
        {
            if (entry.fontSize >= defaultVisibleFontSize || entry.width <= 0) continue;
            float target = currentCameraSize / ((float)largest.width / entry.width) * readable;
            arrayFonts.Add(new FontArrayItem(entry.fontSize, target));
        }
    }

    /// <summary>The level of size class <paramref name="fontSize"/> (classes below the smallest use the smallest level).</summary>
    private FontArrayItem? FontLevelOf(int fontSize)
    {
        int index = Math.Max(fontSize - minFontSize, 0);
        return index < arrayFonts.Count ? arrayFonts[index] : null;
    }

    /// <summary>How tall (pixels) a label of class <paramref name="sizeClass"/> is at the fitted camera.</summary>
    private float ClassPixelsAtFit(int sizeClass)
    {
        var (_, sh) = Host?.Graphics.ScreenSize ?? (0, 720);
        return currentCameraSize > 0 ? sizeClass / (float)SCALE_SVG_PATH * sh / (2f * currentCameraSize) : 0f;
    }

    public void OnStartZoom(Vector3 zoomPosition) { }

    /// <summary>One pinch step: the camera size moves by a share of the zoom range, labels follow, the pinch centre stays put.</summary>
    public void OnZoomChanged(Vector3 zoomCenter, float deltaScale)
    {
        float a = MainCamera.OrthographicSize;
        var touch = ui.touchZoneController;
        float b = touch.IsEmulatedPinch && touch.PinchRatio > 0f
            ? a / MathF.Pow(touch.PinchRatio, WheelZoomExponent)
            : a - (maxCameraSize - minCameraSize) * deltaScale / DEFAULT_MAX_SCALE;
        ZoomTo(b, Flat(zoomCenter));
    }

    /// <summary>
    /// The wheel arrives as a pinch whose fingers spread by a fixed factor per notch (1.1); a step of the whole range
    /// per pixel would crawl when zoomed out and jump when zoomed in, so a wheel pinch scales the camera instead, by
    /// 1.25 per notch.
    /// </summary>
    private static readonly float WheelZoomExponent = MathF.Log(1.25f) / MathF.Log(1.1f);

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>Zooms to camera size <paramref name="size"/> (clamped to the range), showing or hiding label levels and keeping <paramref name="center"/> fixed.</summary>
    public void ZoomTo(float size, Vector2 center)
    {
        float a = MainCamera.OrthographicSize;
        float b = MathF.Max(MathF.Min(size, maxCameraSize), minCameraSize);
        if (a > b) ShowLevelsFor(b);
        else if (a < b) HideLevelsFor(b);
        var before = MainCamera.ScreenToWorld(center);
        MainCamera.OrthographicSize = b;
        var after = MainCamera.ScreenToWorld(center);
        currentMap.Position += after - before;
    }

    private void ShowLevelsFor(float b)
    {
        if (b <= minCameraSize + OFFSET_DISPLAY_ALL_TEXT)
        {
            for (int i = currentVisibleFontSize; i >= minFontSize; i--)
                if (i < defaultVisibleFontSize && FontLevelOf(i) is { } level) StartRoutine(AsyncEnableText(level));
            currentVisibleFontSize = minFontSize;
            return;
        }
        OpenLevelsAbove(b);
    }

    /// <summary>Starts the showing routine of every level, from the boundary down, whose camera size is above <paramref name="b"/>.</summary>
    private void OpenLevelsAbove(float b)
    {
        for (int i = currentVisibleFontSize; i >= minFontSize; i--)
        {
            if (i >= defaultVisibleFontSize) continue;
            if (FontLevelOf(i) is not { } level || level.TargetCameraSize <= b) break;
            StartRoutine(AsyncEnableText(level));
            currentVisibleFontSize = i;
        }
    }

    private void HideLevelsFor(float b)
    {
        if (b <= minCameraSize + OFFSET_DISPLAY_ALL_TEXT || currentVisibleFontSize >= defaultVisibleFontSize) return;
        for (int i = currentVisibleFontSize; i < defaultVisibleFontSize; i++)
        {
            if (FontLevelOf(i) is not { } level || level.TargetCameraSize >= b) break;
            StartRoutine(AsyncDisableText(level));
            currentVisibleFontSize = i;
        }
    }

    public void OnStartDrag(Vector3 screen)
    {
        var position = Flat(screen);
        dragPosition = MainCamera.ScreenToWorld(position);
        originClickPosition = position;
        userDrag = true;
    }

    public void OnDrag(Vector3 screen)
    {
        var position = Flat(screen);
        if (!userDrag || Vector2.DistanceSquared(position, originClickPosition) < 1f) return;
        var w = MainCamera.ScreenToWorld(position);
        currentMap.Position += w - dragPosition;
        dragPosition = w;
        originClickPosition = position;
    }

    public void OnEndDrag(Vector3 position) => userDrag = false;

    /// <summary>
    /// Shows or creates the labels of one level until the zoom moves back out: those nearest the middle of the view
    /// first, as many per frame as a small time budget allows, so a level of thousands never holds a frame up and the
    /// labels the player looks at come first.
    /// </summary>
    public IEnumerator AsyncEnableText(FontArrayItem fontArrayItem)
    {
        yield return WaitOneFrame.Instance;
        var middle = currentMap.ToLocal(MainCamera.Position);
        var regions = fontArrayItem.DicVisualRegion.ToArray();
        Array.Sort(regions, (a, b) => LabelDistance(a.Value, middle).CompareTo(LabelDistance(b.Value, middle)));
        var budget = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (pieceIndex, region) in regions)
        {
            if (!fontArrayItem.DicVisualRegion.ContainsKey(pieceIndex)) continue;
            if (ZoomedBackOut(fontArrayItem)) yield break;
            var color = LabelColorFor(region);
            if (region.textItem is { } label)
            {
                label.Color = color;
                label.Halo = HaloFor(region);
                label.Visible = true;
            }
            else
            {
                region.textItem = CreateText(region.texturePiece, color);
            }
            if (budget.Elapsed < LabelBudgetPerFrame) continue;
            yield return WaitOneFrame.Instance;
            budget.Restart();
        }
    }

    /// <summary>Squared distance from a piece's label point to a point of the drawing root's space.</summary>
    private float LabelDistance(VisualRegion region, Vector2 point)
    {
        var rect = region.texturePiece.rect;
        var label = new Vector2(rect.X / (float)SCALE_SVG_PATH - originImageWidth / 40f, originImageHeight / 40f - rect.Y / (float)SCALE_SVG_PATH);
        return Vector2.DistanceSquared(label, point);
    }

    /// <summary>Hides (never destroys) the labels of one level, unless the camera has zoomed back in meanwhile.</summary>
    public IEnumerator AsyncDisableText(FontArrayItem fontArrayItem)
    {
        yield return WaitOneFrame.Instance;
        if (fontArrayItem.TargetCameraSize >= MainCamera.OrthographicSize) yield break;
        foreach (var region in fontArrayItem.DicVisualRegion.Values)
            if (region.textItem is { } label) label.Visible = false;
    }

    private bool ZoomedBackOut(FontArrayItem level) => level.FontSize == minFontSize
        ? MainCamera.OrthographicSize > minCameraSize + OFFSET_DISPLAY_ALL_TEXT
        : !(level.TargetCameraSize > MainCamera.OrthographicSize);

    /// <summary>The label colour of a piece: the highlight colour while its number is selected, else its own.</summary>
    private Color LabelColorFor(VisualRegion region) =>
        activeColorController?.regionManager?.Number == region.texturePiece.colorNumber ? textHighlightColor : region.textColor;

    private Color HaloFor(VisualRegion region) => HaloFor(region.texturePiece.colorNumber);

    /// <summary>Labels of the selected number get a rim, so they read over the stripes that mark their pieces.</summary>
    private Color HaloFor(int colorNumber) =>
        activeColorController?.regionManager?.Number == colorNumber ? ui.textHaloColor : Color.Clear;

    /// <summary>
    /// Makes a piece's label: its number, centred on the label point, fitted into its box (or, for the smallest
    /// boxes marked as errors, at exactly its size class). Returns null once the region map has been released.
    /// </summary>
    public WorldLabel? CreateText(TexturePiece texturePiece, Color color)
    {
        if (picture is null || regionMap is null) return null;
        float boxWidth = texturePiece.rect.Width / (float)(SCALE_SVG_PATH * FONT_SCALE_INT);
        float boxHeight = texturePiece.rect.Height / (float)(SCALE_SVG_PATH * FONT_SCALE_INT);
        var position = new Vector2(texturePiece.rect.X / (float)SCALE_SVG_PATH - originImageWidth / 40f,
            originImageHeight / 40f - texturePiece.rect.Y / (float)SCALE_SVG_PATH);
        string text = texturePiece.colorNumber.ToString(CultureInfo.InvariantCulture);
        var label = picture.Labels.Add(text, position, boxHeight, color);
        label.Halo = HaloFor(texturePiece.colorNumber);
        if (texturePiece.fontSize <= minFontSize && texturePiece.error)
        {
            label.Height = texturePiece.fontSize / (float)SCALE_SVG_PATH;
        }
        else
        {
            label.MaxWidth = boxWidth;
        }
        return label;
    }
}
