using System.Collections;
using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Sound;
using EboPaint.Widgets;
using Material = EboPaint.Engine.Rendering.Material;

namespace EboPaint.Game;

public sealed partial class SampleSVGTest
{
    public const string ClickTooFastToast = "Oops...you click too fast\nplease be patients...";

    // The card strip's delegate.

    public void OnItemSelected(int itemIndex, UINode cardObject) { }

    public void OnScroll(float delta) { }

    public IHScrollCard CreateCell(UINode parent, HScrollItemPosition itemPosition)
    {
        var card = parent.AddChild(new ColorNumberController(ui.cardSize));
        card.button.OnClick.AddListener(() => OnColorNumberClicked(card));
        card.regionManager = itemPosition.gameData as VisualRegionManager;
        card.InitUI();
        card.PlaceAt(itemPosition);
        return card;
    }

    public Data.Size GetCellPreferedSize(object dataItem) => new(180, 180);

    /// <summary>A palette card was clicked: selects its number, unless a switch or a booster is under way.</summary>
    public void OnColorNumberClicked(ColorNumberController colorNumber)
    {
        if (suspendLayout)
        {
            ShowToast(ClickTooFastToast, 2f);
            SoundManager.PlayActionFailed();
            return;
        }
        if (colorNumber.selected) return;
        suspendLayout = true;
        ui.hscrollViewController.StopScrolling();
        StartRoutine(AsyncSelectColorNumber(colorNumber, Host?.Clock.Delta ?? 0f));
        SoundManager.PlayCardClicked();
    }

    /// <summary>After <paramref name="delayPeriod"/> seconds, moves the selection (and the pieces' marks) to <paramref name="controller"/>'s number.</summary>
    public IEnumerator AsyncSelectColorNumber(ColorNumberController controller, float delayPeriod)
    {
        yield return new WaitSeconds(delayPeriod);
        DeselectActive();
        activeColorController = controller;
        controller.SetSelected(true);
        if (controller.regionManager is { } manager)
        {
            UpdateHighlightRegion(manager);
            MarkPieces(manager, true);
        }
        suspendLayout = false;
    }

    /// <summary>After <paramref name="delay"/> seconds, selects the first card wholly inside the strip's window, if any.</summary>
    public IEnumerator AsyncSelectNextColor(float delay)
    {
        yield return new WaitSeconds(delay);
        if (ui.hscrollViewController.GetFirstCardVisibleInRect() is ColorNumberController next)
            yield return AsyncSelectColorNumber(next, 0f);
    }

    /// <summary>Takes the selection off the current card: its pieces lose their mark, their labels their highlight.</summary>
    private void DeselectActive()
    {
        if (activeColorController is not { } old) return;
        old.SetSelected(false);
        if (old.regionManager is { } manager) MarkPieces(manager, false);
        activeColorController = null;
    }

    /// <summary>Marks (or unmarks) a number's uncoloured pieces and colours their labels to match.</summary>
    private void MarkPieces(VisualRegionManager manager, bool marked)
    {
        foreach (var region in manager.visualRegions)
        {
            region.svgItem.SetInt(Material.ShowHint, marked ? 1 : 0);
            if (region.textItem is not { } label) continue;
            label.Color = marked ? textHighlightColor : manager.textColor;
            label.Halo = marked ? ui.textHaloColor : Color.Clear;
        }
    }

    /// <summary>Gives a number's uncoloured pieces the player's two highlight colours.</summary>
    public void UpdateHighlightRegion(VisualRegionManager regionManager)
    {
        foreach (var region in regionManager.visualRegions)
        {
            region.svgItem.SetColor(Material.Black, ui.highlightColors[leftColorIndex]);
            region.svgItem.SetColor(Material.Gray, ui.highlightColors[rightColorIndex]);
        }
    }

    public void OnButtonLeftClicked(int index) => ChooseHighlight(index, left: true);

    public void OnButtonRightClicked(int index) => ChooseHighlight(index, left: false);

    private void ChooseHighlight(int index, bool left)
    {
        SoundManager.PlayButtonClicked();
        var swatches = left ? ui.leftColors : ui.rightColors;
        int current = left ? leftColorIndex : rightColorIndex;
        if (index == current || (uint)index >= (uint)ui.highlightColors.Count) return;
        swatches[current].SetSelected(false);
        swatches[index].SetSelected(true);
        if (left) leftColorIndex = index;
        else rightColorIndex = index;
        GlobalGameState.Preferences.SetInt(left ? LEFT_COLOR_INDEX : RIGHT_COLOR_INDEX, index);
        ApplyHighlightColors();
        if (activeColorController?.regionManager is { } manager) UpdateHighlightRegion(manager);
    }

    public void OnButtonSettingHighlightColorsClicked()
    {
        SoundManager.PlayButtonClicked();
        ToggleHighlightPanel();
    }

    public void OnBlockTouchCancelClicked() => ToggleHighlightPanel();

    private void ToggleHighlightPanel()
    {
        bool show = !ui.pnlHighlightBlockTouch.ActiveSelf;
        ui.pnlHighlightBlockTouch.SetActive(show);
        ui.pnlHighlightColors.SetActive(show);
    }

    /// <summary>Reads the stored highlight choices, marks their swatches and hides the panel (the start of loading).</summary>
    private void PrepareHighlightColors()
    {
        var prefs = GlobalGameState.Preferences;
        int count = ui.highlightColors.Count;
        leftColorIndex = Math.Clamp(prefs.GetInt(LEFT_COLOR_INDEX, 0), 0, count - 1);
        rightColorIndex = Math.Clamp(prefs.GetInt(RIGHT_COLOR_INDEX, 3), 0, count - 1);
        ApplyHighlightColors();
        ui.leftColors[leftColorIndex].SetSelected(true);
        ui.rightColors[rightColorIndex].SetSelected(true);
        ui.pnlHighlightBlockTouch.SetActive(false);
        ui.pnlHighlightColors.SetActive(false);
    }

    /// <summary>Puts the two chosen colours on the highlight material (and the pieces' shared one) and on the two previews.</summary>
    private void ApplyHighlightColors()
    {
        var first = ui.highlightColors[leftColorIndex];
        var second = ui.highlightColors[rightColorIndex];
        ui.highlightMaterial.SetColor(Material.Black, first);
        ui.highlightMaterial.SetColor(Material.Gray, second);
        picture?.PieceMaterial.SetColor(Material.Black, first);
        picture?.PieceMaterial.SetColor(Material.Gray, second);
        ui.leftImage.Color = first;
        ui.rightImage.Color = second;
    }
}
